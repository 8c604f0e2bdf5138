/*
 * Follows the win panel's portrait from creation to removal. The level camera, the wizard and the
 * panel are instantiated from their templates, and after two frames the panel's camera must render
 * the level's wizard into the panel's picture. Destroying the panel must then take that camera
 * with it.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Persistence;
using Game.Skins;
using Game.UI;

namespace Game.Tests.Skins;

[Collection(GameStateCollection.Name)]
public sealed class WinPanelCharacterTests
{
    [Fact]
    public void The_win_panel_camera_draws_the_level_wizard_into_its_portrait_and_goes_with_the_panel()
    {
        using var game = new GameHost();
        // Worn through the record before the wizard exists, so its torso shows a robe other than
        // the default.
        UserPreferences.instance!.playerData.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Robe, name = "skin_006_robe" });
        var levelCamera = game.Engine.Resources.Require<Template>("Cameras/MainCamera").Instantiate().GetComponent<Camera>();
        var wizard = game.Engine.Resources.Require<Template>("Characters/Wizard").Instantiate(new Vector2(-3.4f, -5.5f), 0f);
        // the menu's wizard is a UI picture: the camera must not pick it
        game.Engine.Resources.Require<Template>("UI/MainMenuWizard").Instantiate();
        var panel = game.Engine.Resources.Require<Template>("UI/WinPanel").Instantiate();
        var camera = panel.GetComponent<UI_WinPanel>()!.characterRenderCamera!;
        game.Step(2);

        // The camera has left the panel's hierarchy, so it does not disappear merely as a child of
        // the panel; the last assertion depends on this.
        Assert.Null(camera.Transform.Parent);
        var picture = Assert.IsType<RenderTargetRef>(panel.GetComponentsInChildren<RawImage>().Single().Texture);
        Assert.Same(picture, camera.TargetTexture);
        var view = camera.GetComponent<CharacterRenderView>()!;
        Assert.Equal(wizard.Transform.Position + view.offset, camera.Transform.Position);
        Assert.Same(SkinsManager.instance!.GetSkinData("skin_006_robe")!.Atlas!.GetSprite("torso"), wizard.Transform.Children.First(c => c.GameObject.Name == "Torso").GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        // the level's own camera stays the main one
        Assert.Same(levelCamera, Camera.Main);

        GameObject.Destroy(panel);
        game.Step(2);
        Assert.False(EngineObject.IsAlive(camera));
    }
}
