/*
 * Checks that a particle effect written as a JSON template arrives in a ParticleSystem with its
 * values intact and then plays. The text is written to temporary content, loaded through the
 * host's resources and stepped until the effect removes itself.
 */
using Engine.Particles;
using Engine.Tests.Content;

namespace Engine.Tests.Particles;

public class ParticleDataTests
{
    [Fact]
    public void A_template_sets_up_an_effect_with_ranges_bursts_curves_and_a_shape()
    {
        // The template also exercises the reader's leniency: trailing commas are accepted, enum
        // values are given by name, and a range may leave out its max.
        using var content = new TempContent()
            .Write("Effects/Smoke.template.json", """
                {
                  "name": "Smoke",
                  "components": [ {
                    "$type": "ParticleSystem",
                    "looping": false, "duration": 0.5, "rateOverTime": 0,
                    "startLifetime": { "min": 1, "max": 2 },
                    "startSpeed": { "min": 3 },
                    "startColor": { "min": "#FF0000", "max": "#FFFF00" },
                    "bursts": [ { "time": 0, "count": 12 } ],
                    "sizeOverLifetime": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] },
                    "shape": "Edge", "shapeRadius": 2,
                    "simulationSpace": "World", "stopAction": "Destroy", "maxParticles": 32,
                  } ],
                }
                """);
        using var host = content.Host();

        var smoke = host.Context.Resources.Instantiate("Effects/Smoke")!;
        var ps = smoke.GetComponent<ParticleSystem>()!;
        // With only a min of 3 given, the range counts as the constant 3.
        Assert.True(ps.StartSpeed.IsConstant);
        Assert.Equal(3f, ps.StartSpeed.Min);

        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Lifetime, 1f, 2f);
            // Both ends of the colour range have full red, so red is 1 whatever mix is drawn.
            Assert.Equal(1f, p.StartColor.R);
            Assert.True(p.Velocity.Y > 0f);
        }

        // The longest lifetime is 2 s and the cycle 0.5 s, so after 2.1 s more the last particle
        // is dead and the stop action has run.
        host.RunSeconds(2.1f);
        Assert.True(smoke.IsDestroyed);
        Assert.Empty(content.Errors);
    }
}
