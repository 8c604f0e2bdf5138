/*
 * Checks that an animator controller and a template, both written as JSON, work together when the
 * template is instantiated. The template names the controller by its path without the extension,
 * and the track finds the child "Stone" by name. The test then steps the host through the default
 * state, the triggered clip and the clip's closing event.
 */
using Engine.Animation;
using Engine.Tests.Content;

namespace Engine.Tests.Animation;

public class AnimatorDataTests
{
    [Fact]
    public void A_template_plays_a_controller_written_as_a_data_asset()
    {
        using var content = new TempContent()
            .Write("Animations/Tombstone.json", """
                {
                  "defaultState": "Hidden",
                  "states": [
                    { "name": "Hidden", "clip": { "length": 0.5 } },
                    { "name": "Rise", "clip": {
                        "length": 1,
                        "tracks": [ { "path": "Stone", "property": "LocalPosition",
                                      "keys": [ { "time": 0, "vector": [0, -4] }, { "time": 1, "vector": [0, 0] } ] } ],
                        "events": [ { "time": 1, "operation": "SetEnabled", "argument": false } ] } },
                  ],
                  "transitions": [ { "from": "*", "to": "Rise", "trigger": "Rise", "canTransitionToSelf": false } ],
                }
                """)
            .Write("Props/Tombstone.template.json", """
                {
                  "name": "Tombstone",
                  "components": [ { "$type": "Animator", "controller": "Animations/Tombstone" } ],
                  "children": [ { "name": "Stone", "position": [0, -4] } ],
                }
                """);
        using var host = content.Host();

        var tomb = host.Context.Resources.Instantiate("Props/Tombstone")!;
        var animator = tomb.GetComponent<Animator>()!;
        var stone = tomb.Transform.Find("Stone")!;
        host.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);

        animator.SetTrigger("Rise");
        // Half-way through the 1 s clip the stone should be near -2. It moves 4 units a second, so
        // the range allows 0.125 s of frame timing either way.
        host.RunSeconds(0.5f);
        Assert.Equal("Rise", animator.CurrentStateName);
        Assert.InRange(stone.LocalPosition.Y, -2.5f, -1.5f);

        // About 1.1 s in all, past the clip's end, so the last key's value must be held exactly.
        host.RunSeconds(0.6f);
        Assert.Equal(0f, stone.LocalPosition.Y);
        // the clip's last event, an operation every component has, switched the animator off
        Assert.False(animator.Enabled);
        // The JSON above has trailing commas, so this also shows that they load without complaint.
        Assert.Empty(content.Errors);
        Assert.Empty(content.Warnings);
    }
}
