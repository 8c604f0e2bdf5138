using System.Numerics;
using Engine;

namespace Game.Tests.UI;

/// <summary>Builds small UI trees that run their created hooks only once every field is set, as templates do.</summary>
internal static class UiFixture
{
    public static GameObject Rect(EngineContext ctx, string name, GameObject? parent = null, float width = 100f, float height = 100f)
    {
        var go = GameObject.CreateForConstruction(ctx, name, rect: true);
        if (parent is not null)
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.RectTransform!.SizeDelta = new Vector2(width, height);
        return go;
    }

    public static GameObject Finish(EngineContext ctx, GameObject root) => ctx.FinishConstruction(root);
}
