namespace Engine.Animation;

/// <summary>
/// An operation called when a clip's time passes <see cref="Time"/> (seconds): the registered
/// operation <see cref="Operation"/> (see <see cref="Content.OperationRegistry"/>) of every
/// component of the animator's object that has one, given <see cref="Argument"/>.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;

    public string Operation = "";

    /// <summary>A string, number or boolean from data; null for operations without argument.</summary>
    public object? Argument;
}
