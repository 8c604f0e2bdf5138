using Engine;
using Engine.UI;
using Game.Core;
using Game.Play;
using Game.UI;

namespace Playtest;

/// <summary>
/// Watches the real level scene for what a player would see: input opening after the banner or
/// tutorial (the tutorial's OK button is tapped once its panel has arrived), then the win panel
/// with its stars or the lose panel. Listens from before the scene loads, so it sees the level
/// controller close input at the start and open it again.
/// </summary>
public sealed class RoomReferee
{
    public const string SceneName = GameController.GAME_ROOM_SCENE;

    /// <summary>Frames the tutorial panel is given to slide in before its OK button is tapped.</summary>
    public const int TutorialReadFrames = 45;

    private readonly EngineContext _engine;
    private readonly HeadlessHost _host;
    private bool _inputClosed;
    private int _tutorialFrames;
    private bool _tapHeld;
    private UiRect _tapAt;

    public RoomReferee(HeadlessHost host)
    {
        _host = host;
        _engine = host.Context;
        GameActions.OnInputEnableChanged.Register(OnInputEnableChanged);
    }

    public string? Outcome { get; private set; }

    public int Stars { get; private set; }

    /// <summary>True from the first time the level controller opened input after closing it.</summary>
    public bool TakesInput { get; private set; }

    private void OnInputEnableChanged(bool state)
    {
        if (!state)
            _inputClosed = true;
        else if (_inputClosed)
            TakesInput = true;
    }

    /// <summary>Called after every frame; may queue the tutorial's tap for the next one.</summary>
    public void Update()
    {
        if (!TakesInput)
            PressTutorialOk();
        if (Outcome is not null)
            return;
        if (_engine.FindFirst<UI_WinPanel>() is { } win)
        {
            Outcome = RunResult.Win;
            Stars = win.stars;
        }
        else if (_engine.FindFirst<UI_LosePanel>() is not null)
        {
            Outcome = RunResult.Lose;
        }
    }

    private void PressTutorialOk()
    {
        if (_tapHeld)
        {
            _host.PointerUp(_tapAt.Center);
            _tapHeld = false;
            return;
        }
        var tutorial = _engine.FindFirst<TutorialController>();
        if (tutorial?.okButton is not { } ok || !ok.Interactable)
        {
            _tutorialFrames = 0;
            return;
        }
        if (++_tutorialFrames < TutorialReadFrames)
            return;
        _tapAt = ((RectTransform)ok.Transform).ScreenRect;
        _host.PointerDown(_tapAt.Center);
        _tapHeld = true;
    }
}
