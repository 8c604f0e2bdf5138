using Engine;
using Engine.Input;

namespace Game.Props;

/// <summary>
/// A points switch of a rail network: two inner rails between four outer ones. Straight, the top
/// inner rail joins the top-left rail to the top-right one and the bottom inner rail the
/// bottom-right to the bottom-left; switched, each inner rail is turned a quarter round and reversed,
/// so the top-left rail leads through the bottom inner rail to the bottom-left one and the
/// bottom-right through the top inner rail to the top-right. The template lays the six rails out so
/// that these quarter turns land end on end (the outer rails meet the corners of a square centred
/// on both inner rails' origins).
/// </summary>
public class GuidewaySwitch : Component
{
    public Guideway? internalGuidwayTop;
    public Guideway? internalGuidwayBot;
    public Guideway? guidewayTopLeft;
    public Guideway? guidewayBotLeft;
    public Guideway? guidewayTopRight;
    public Guideway? guidewayBotRight;
    public bool switched;

    /// <summary>Switch target: flips the switch between straight and crossed.</summary>
    public void Switch()
    {
        var turn = switched ? 90f : -90f;
        if (internalGuidwayTop is not null)
            internalGuidwayTop.Transform.LocalRotation += turn;
        if (internalGuidwayBot is not null)
            internalGuidwayBot.Transform.LocalRotation += turn;
        internalGuidwayBot?.ReverseDirection();
        internalGuidwayTop?.ReverseDirection();

        var a = internalGuidwayTop;
        var b = internalGuidwayBot;
        if (switched)
            (a, b) = (b, a);
        Link(guidewayTopLeft, b);
        Link(internalGuidwayTop, guidewayTopRight);
        Link(internalGuidwayBot, guidewayBotLeft);
        Link(guidewayBotRight, a);
        switched = !switched;
    }

    protected override void OnStart()
    {
        Link(guidewayTopLeft, internalGuidwayTop);
        Link(internalGuidwayTop, guidewayTopRight);
        Link(guidewayBotRight, internalGuidwayBot);
        Link(internalGuidwayBot, guidewayBotLeft);
    }

#if DEBUG
    // a debug build flips the switches from the keyboard, to try a network out
    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.F6))
            Switch();
    }
#endif

    private static void Link(Guideway? from, Guideway? to)
    {
        if (from is not null)
            from.nextGuidway = to;
        if (to is not null)
            to.previousGuideway = from;
    }
}
