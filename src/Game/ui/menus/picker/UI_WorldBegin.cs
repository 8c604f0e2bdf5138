using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Levels;
using Game.Localization;

namespace Game.UI;

/// <summary>
/// The world title card shown before the first level of a world entered for the first time: the
/// world's background, sketch and title art with "WORLD n" and the world's name. It fades in when it
/// first becomes active and swallows the back button; nothing closes it: the scene change that
/// follows removes it. A missing picture leaves its image switched off.
/// </summary>
public sealed class UI_WorldBegin : Component, IBackAction
{
    public const string WORLD_NUMBER_KEY = "WorldBegin_Level";
    public const string TITLES_PATH = "WorldsArtworksSprites/Titles/title_";

    public Text? worldIdText;
    public Text? worldNameText;
    public Image? worldBackgroundImage;
    public Image? worldSketchImage;

    /// <summary>The world's title art (its emblem on a ribbon the name is written across).</summary>
    public Image? worldTitleImage;
    public CanvasPanelAnimation? canvasPanelAnimation;

    protected override void OnCreated()
    {
        canvasPanelAnimation = GetComponent<CanvasPanelAnimation>();
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnStart() => canvasPanelAnimation?.FadeIn();

    public void InitializePanel(int worldId)
    {
        if (worldBackgroundImage is not null)
        {
            ShowPicture(worldBackgroundImage, ArtworksHelper.GetArtwork(worldId, ArtworkType.BACKGROUND));
            worldBackgroundImage.SetNativeSize();
        }
        if (worldSketchImage is not null)
            ShowPicture(worldSketchImage, ArtworksHelper.GetArtwork(worldId, ArtworkType.SKETCH));
        if (worldTitleImage is not null)
            ShowPicture(worldTitleImage, Engine.Resources.Load<Sprite>(TITLES_PATH + worldId.ToString(CultureInfo.InvariantCulture)));

        var language = LanguageController.instance;
        if (worldIdText is not null)
            worldIdText.Content = (language?.GetStringWithNewLinesAndSpaces(WORLD_NUMBER_KEY) ?? "") + worldId.ToString(CultureInfo.InvariantCulture);
        if (worldNameText is not null)
        {
            var key = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard)?.GetWorld(worldId)?.worldName;
            worldNameText.Content = key is null ? "" : language?.GetStringWithNewLinesAndSpaces(key) ?? key;
        }
    }

    // the card is up only for the seconds before its level loads; back must not reach the menu under it
    public void OnBackAction()
    {
    }

    private static void ShowPicture(Image image, Sprite? picture)
    {
        image.Sprite = picture;
        image.Enabled = picture is not null;
    }
}
