/*
 * Loads a panel from a JSON template and checks that its fields, object references and button
 * bindings arrive on the created components. The constructor writes the document into a temporary
 * content folder, the test points the engine's resources at that folder and instantiates the panel
 * by path, and Dispose removes the folder. The document itself is part of the test: its names,
 * paths and operation list must agree with the asserts.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class PanelTemplateTests : IDisposable
{
    /// <summary>
    /// References appear in three forms here: "." for the component's own object, "../Content" for
    /// a sibling of the button, and "/Panel" for a path starting at the root. EveryOperation lists
    /// the operations of five components, two of them with an "arg" value, and is there to be
    /// bound, not pressed.
    /// </summary>
    private const string Document = """
        {
          "name": "Panel",
          "components": [
            { "$type": "Canvas" },
            { "$type": "CanvasGroup" },
            { "$type": "CanvasPanelAnimation", "content": "Content", "visibleOnStart": true, "destroyOnHide": true,
              "fadeOutEaseType": "InQuad", "animationTime": 0.2, "delay": 0 }
          ],
          "children": [
            { "name": "Content", "rect": { "sizeDelta": [600, 800] },
              "components": [ { "$type": "UI_FoldoutPanel", "foldRectTransform": ".", "UnfoldedPanelSize": [600, 800] } ] },
            { "name": "Menu", "rect": {}, "components": [ { "$type": "MenuPanelAnimation", "scalableContent": "." },
                                                         { "$type": "PopUpPanelAnimator", "panelTransform": "." } ] },
            { "name": "Dialog", "rect": {}, "components": [ { "$type": "SmallPanelBehavior", "closeType": "Disable", "panelTransform": "." } ] },
            { "name": "Close", "rect": {}, "components": [ { "$type": "Image" }, { "$type": "Button", "OnClick": [
                { "target": "/Panel", "component": "CanvasPanelAnimation", "op": "FadeOut" } ] } ] },
            { "name": "EveryOperation", "rect": {}, "components": [ { "$type": "Button", "OnClick": [
                { "target": "/Panel", "component": "CanvasPanelAnimation", "op": "FadeIn" },
                { "target": "/Panel", "component": "CanvasPanelAnimation", "op": "SetAnimationProgress", "arg": 0.5 },
                { "target": "/Panel", "component": "CanvasPanelAnimation", "op": "OnPanelHided" },
                { "target": "../Content", "component": "UI_FoldoutPanel", "op": "UnfoldPanel" },
                { "target": "../Content", "component": "UI_FoldoutPanel", "op": "FoldPanel" },
                { "target": "../Content", "component": "UI_FoldoutPanel", "op": "SetFold", "arg": 1 },
                { "target": "../Menu", "component": "MenuPanelAnimation", "op": "SlideIn" },
                { "target": "../Menu", "component": "MenuPanelAnimation", "op": "SlideOut" },
                { "target": "../Menu", "component": "MenuPanelAnimation", "op": "ClosePanel" },
                { "target": "../Menu", "component": "PopUpPanelAnimator", "op": "SetStartingValues" },
                { "target": "../Menu", "component": "PopUpPanelAnimator", "op": "AppearPopUp" },
                { "target": "../Menu", "component": "PopUpPanelAnimator", "op": "DisappearPopUp" },
                { "target": "../Dialog", "component": "SmallPanelBehavior", "op": "Open" },
                { "target": "../Dialog", "component": "SmallPanelBehavior", "op": "Close" },
                { "target": "../Dialog", "component": "SmallPanelBehavior", "op": "OnBackAction" },
                { "target": "../Dialog", "component": "SmallPanelBehavior", "op": "OnPanelPopOutCompleted" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The GUID gives each test instance its own folder, so runs in parallel or after an aborted
    /// run do not collide.
    /// </summary>
    private readonly string _contentRoot = Path.Combine(Path.GetTempPath(), "rw-panels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The file has to sit in UI and end in .template.json to be found under the resource path
    /// "UI/TestPanel" used below.
    /// </summary>
    public PanelTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_contentRoot, "UI"));
        File.WriteAllText(Path.Combine(_contentRoot, "UI", "TestPanel.template.json"), Document);
    }

    public void Dispose() => Directory.Delete(_contentRoot, recursive: true);

    [Fact]
    public void A_panel_document_sets_the_animation_fields_binds_every_operation_and_a_button_can_fade_it_away()
    {
        using var game = new GameHost();
        // Must be redirected before the first lookup of "UI/TestPanel", which exists only in the
        // temporary folder.
        game.Engine.Resources.ContentRoot = _contentRoot;

        // Requiring the template first makes a document that cannot be loaded show up here, apart
        // from any trouble in building the objects.
        game.Engine.Resources.Require<Template>("UI/TestPanel");
        var panel = game.Engine.Resources.Instantiate("UI/TestPanel")!;
        var animation = panel.GetComponent<CanvasPanelAnimation>()!;
        // Progress 1 is the fully shown state, which the document asks for with visibleOnStart.
        Assert.Equal(1f, animation.animationProgress);
        Assert.Equal(Engine.Tweens.Ease.InQuad, animation.fadeOutEaseType);
        Assert.Same(panel.Transform.Find("Content"), animation.content);
        // One listener per entry of EveryOperation: 3 for CanvasPanelAnimation, 3 for
        // UI_FoldoutPanel, 3 for MenuPanelAnimation, 3 for PopUpPanelAnimator and 4 for
        // SmallPanelBehavior make 16. Adding an entry to the document means raising this number.
        Assert.Equal(16, panel.Transform.Find("EveryOperation")!.GameObject.GetComponent<Button>()!.OnClick.Count);

        panel.Transform.Find("Close")!.GameObject.GetComponent<Button>()!.Press();
        // The fade takes 0.2 s with no delay, so 0.3 s covers it and the destruction that
        // destroyOnHide requests.
        game.Host.RunSeconds(0.3f);

        Assert.False(EngineObject.IsAlive(panel));
    }
}
