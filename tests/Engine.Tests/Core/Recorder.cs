/*
 * Records hooks as "label.hook" text, such as "a.start", so that tests can compare the order of
 * calls across several components with a plain list.
 */
namespace Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// While this is null, hooks are dropped silently; created and enabled are lost that way when
    /// AddComponent fires them before the caller can assign a list.
    /// </summary>
    public List<string>? Journal;
    public string Label = "?";

    private void Note(string hook) => Journal?.Add($"{Label}.{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}
