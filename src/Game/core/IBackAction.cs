namespace Game.Core;

/// <summary>
/// Something that answers the back button while it is the most recently registered live entry of
/// <see cref="BackManager"/>.
/// </summary>
public interface IBackAction
{
    void OnBackAction();
}
