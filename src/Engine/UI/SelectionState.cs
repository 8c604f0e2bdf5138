/*
 * Names the state that picks a control's look; Disabled outranks Pressed.
 */
namespace Engine.UI;

public enum SelectionState
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}
