using Engine;
using Engine.Scenes;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The loading screen: one full-screen picture that dissolves in over the current scene, loads the
/// next one once it covers the screen, and dissolves away over the new scene. Every change of scene
/// goes through <see cref="LoadScene"/>. The screen is made from "UI/LoadingCanvas" the first time a
/// change is asked for and then outlives every scene load. Its tweens run in real time, so a change
/// asked for while the game is paused still completes. While a change is covering or loading, a
/// further request is ignored; one made while the picture is dissolving away takes over from there.
/// </summary>
[StaticState]
public sealed class LoadingCanvasController : Component
{
    public const string LOADING_CANVAS_PATH = "UI/LoadingCanvas";
    public const float ANIMATION_TIME = 0.6f;

    /// <summary>Where the name of each scene asked for is written; standard output unless a host or test redirects it.</summary>
    public static Action<string> SceneNameOutput { get; set; } = WriteToStandardOutput;

    public UiDissolve? dissolveEffect;
    public string sceneName = "";
    public Canvas? canvas;

    /// <summary>Optional: texts laid over the picture; they fade with it, since only the picture itself dissolves.</summary>
    public CanvasGroup? fadeGroup;

    private TweenHandle _tween;
    private Phase _phase;
    private SceneService? _scenes;

    private enum Phase
    {
        Hidden,
        Covering,
        Loading,
        Uncovering,
    }

    /// <summary>True from a request until the new scene is active; requests made meanwhile are ignored.</summary>
    public bool IsChangingScene => _phase is Phase.Covering or Phase.Loading;

    /// <summary>Changes scene behind the loading screen, making the screen first if there is none yet.</summary>
    public static void LoadScene(string sceneName)
    {
        var engine = EngineContext.RequireCurrent();
        var loading = engine.FindFirst<LoadingCanvasController>();
        if (loading is null)
            loading = engine.Resources.Instantiate(LOADING_CANVAS_PATH)?.GetComponent<LoadingCanvasController>();

        if (loading is null)
        {
            engine.Log.Warning("[LoadingCanvas] No loading screen at " + LOADING_CANVAS_PATH + "; loading " + sceneName + " directly");
            if (engine.Scenes.IsRegistered(sceneName))
                SceneNameOutput(sceneName);
            engine.Scenes.Load(sceneName);
            return;
        }
        loading.StartLoadingCanvasAnimation(sceneName);
    }

    public static void ResetStatics() => SceneNameOutput = WriteToStandardOutput;

    public void StartLoadingCanvasAnimation(string scene)
    {
        if (IsChangingScene)
        {
            Log.Info("[LoadingCanvas] A change to " + sceneName + " is under way; " + scene + " ignored");
            return;
        }
        if (canvas is not null)
            canvas.Enabled = true;
        sceneName = scene;
        AppearLoadingScreen();
    }

    public void AppearLoadingScreen()
    {
        // a change asked for while the picture is still going away forms it again from where it is,
        // instead of blanking it and starting over
        var from = _phase == Phase.Uncovering ? CurrentAmount : 1f;
        _phase = Phase.Covering;
        _tween.Cancel();
        DissolveEffectTween(from);
        var time = ANIMATION_TIME * from;
        if (time <= 0f)
        {
            DissolveEffectTween(0f);
            StartLoadingAsyncScene();
            return;
        }
        _tween = Engine.Tweens.Value(GameObject, from, 0f, time, DissolveEffectTween)
            .SetUnscaled(true)
            .SetOnComplete(StartLoadingAsyncScene);
    }

    public void StartLoadingAsyncScene()
    {
        if (!Engine.Scenes.IsRegistered(sceneName))
        {
            // the engine logs the unknown name; the player gets the scene back instead of a screen that never lifts
            Engine.Scenes.Load(sceneName);
            DisappearLoadingScreen();
            return;
        }
        _phase = Phase.Loading;
        Engine.Scenes.Load(sceneName);
        SceneNameOutput(sceneName);
    }

    public void OnActiveSceneChanged(Scene fromScene, Scene toScene)
    {
        // scenes loaded some other way (a host's first scene) find the screen hidden and leave it so
        if (_phase == Phase.Loading)
            DisappearLoadingScreen();
    }

    public void DisappearLoadingScreen()
    {
        _phase = Phase.Uncovering;
        _tween.Cancel();
        DissolveEffectTween(0f);
        _tween = Engine.Tweens.Value(GameObject, 0f, 1f, ANIMATION_TIME, DissolveEffectTween)
            .SetUnscaled(true)
            .SetOnComplete(OnDisappearAnimationEnd);
    }

    public void DissolveEffectTween(float value)
    {
        if (dissolveEffect is not null)
            dissolveEffect.Amount = value;
        if (fadeGroup is not null)
            fadeGroup.Alpha = Math.Clamp(1f - value, 0f, 1f);
    }

    public void OnDisappearAnimationEnd()
    {
        _phase = Phase.Hidden;
        if (canvas is not null)
            canvas.Enabled = false;
    }

    protected override void OnCreated()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is not null)
            canvas.Enabled = false;
        DissolveEffectTween(1f);
        _scenes = Engine.Scenes;
        _scenes.ActiveSceneChanged += OnActiveSceneChanged;
        GameObject.KeepAcrossSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (_scenes is not null)
            _scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        _scenes = null;
    }

    private float CurrentAmount => dissolveEffect?.ClampedAmount ?? 0f;

    private static void WriteToStandardOutput(string name) => Console.Out.WriteLine(name);
}
