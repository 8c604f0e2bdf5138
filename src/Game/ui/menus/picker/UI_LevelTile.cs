using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>
/// One level of the level picker: its number within its world, its stars (0 to 3) and its lock.
/// <see cref="Initialize"/> then <see cref="InitializePanel"/> set it up once; a locked tile is dimmed
/// to half alpha, shows its number and a lock instead of stars and cannot be pressed (absolute level 1 is never locked). Pressing
/// an unlocked tile hands its absolute level id to the <see cref="UI_LevelPicker"/> above it.
/// </summary>
public sealed class UI_LevelTile : Component
{
    public const float LOCKED_ALPHA = 0.5f;

    public Transform? star_1;
    public Transform? star_2;
    public Transform? star_3;

    /// <summary>The tile's gem: every image under it, itself first, takes a world colour.</summary>
    public Transform? LvlGem;
    public Image? StarsPanel;

    /// <summary>What <see cref="StarsPanel"/> shows once the level has all three stars.</summary>
    public Sprite? AllStars;
    public Text? lvlNumber;

    /// <summary>Shown on a locked tile, beside its number.</summary>
    public GameObject? lockIcon;

    public Image? MainButtonTile;
    public List<Transform> starsUI = [];
    public List<Color> colors = [];
    public Button? btn;
    public CanvasGroup? canvasGroup;
    public int absoluteLevelId;
    public int levelId;
    public int score;
    public bool isLocked;

    protected override void OnCreated()
    {
        MainButtonTile = GetComponent<Image>();
        starsUI.Clear();
        foreach (var star in new[] { star_1, star_2, star_3 })
        {
            if (star is not null)
                starsUI.Add(star);
        }
        canvasGroup = GetComponent<CanvasGroup>();
        btn = GetComponent<Button>();
    }

    public void Initialize(int levelId, List<Color> colors, int absoluteLevelId, int score, bool isLocked)
    {
        this.levelId = levelId;
        this.colors = colors;
        this.absoluteLevelId = absoluteLevelId;
        this.score = score;
        this.isLocked = isLocked;
    }

    public void InitializePanel()
    {
        setGemColors();
        if (lvlNumber is not null)
            lvlNumber.Content = levelId.ToString(CultureInfo.InvariantCulture);
        // the very first level is always playable, whatever its record says
        if (absoluteLevelId == 1)
            isLocked = false;

        if (canvasGroup is not null)
            canvasGroup.Alpha = isLocked ? LOCKED_ALPHA : 1f;
        if (StarsPanel is not null)
            StarsPanel.GameObject.SetActive(!isLocked);
        if (btn is not null)
        {
            btn.Enabled = !isLocked;
            btn.Interactable = !isLocked;
        }
        if (lockIcon is not null)
            lockIcon.SetActive(isLocked);
        // the number stays: a player looks for "level 7" among the locked ones too
        if (lvlNumber is not null)
            lvlNumber.GameObject.SetActive(true);
        if (isLocked)
            return;

        for (var i = 0; i < starsUI.Count; i++)
            starsUI[i].GameObject.SetActive(i < score);
        if (score >= 3 && StarsPanel is not null && AllStars is not null)
            StarsPanel.Sprite = AllStars;
    }

    /// <summary>
    /// With more colours than gem images, image i takes colour i + 1 (colour 0 is the world's label
    /// colour); otherwise every image takes colour 0.
    /// </summary>
    public void setGemColors()
    {
        if (LvlGem is null || colors.Count == 0)
            return;
        var images = LvlGem.GameObject.GetComponentsInChildren<Image>(includeInactive: true);
        var spread = colors.Count > images.Count;
        for (var i = 0; i < images.Count; i++)
            images[i].Color = spread ? colors[i + 1] : colors[0];
    }

    public void OnLevelPressed()
    {
        AudioController.instance?.Play("snd_button");
        GetComponentInParent<UI_LevelPicker>()?.OnLevelSelected(absoluteLevelId);
    }
}
