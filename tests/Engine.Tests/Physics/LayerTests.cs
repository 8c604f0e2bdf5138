/*
 * Covers the physics layers from their JSON document to their effect on moving bodies. The parsing
 * tests call PhysicsLayers.Parse directly and check names, masks, the collision matrix and the
 * error details. The others go through a HeadlessHost, whose content root supplies the layers that
 * the static LayerMask then answers from. ProjectFile finds the project's own layers file from
 * wherever the tests run.
 */
using System.Numerics;
using Engine.Content;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void A_layers_document_names_layers_and_lists_the_pairs_that_do_not_collide()
    {
        // A name's place in the list is its layer number, and empty strings hold places open: five
        // of them after "Ignore Raycast" at 2 put "Bullet" at 8 and "Enemy" at 9. The trailing
        // comma and the mix of a name with a number in ["Enemy", 0] are deliberate, as the parser
        // must take both.
        const string json = """
            {
              // comments are fine
              "layers": ["Default", "", "Ignore Raycast", "", "", "", "", "", "Bullet", "Enemy"],
              "ignore": [["Bullet", "Bullet"], ["Enemy", 0],],
            }
            """;

        var layers = PhysicsLayers.Parse(json, "PhysicsLayers.json");

        Assert.Equal(8, layers.NameToLayer("Bullet"));
        Assert.Equal(-1, layers.NameToLayer("Rocket"));
        Assert.Equal("Enemy", layers.LayerToName(9));
        Assert.False(layers.GetCollision(8, 8));
        // The document lists this pair once, as Enemy and 0, yet it must read as ignored in both
        // orders.
        Assert.False(layers.GetCollision(0, 9));
        Assert.False(layers.GetCollision(9, 0));
        Assert.True(layers.GetCollision(8, 9));
        // 256 | 512 = 768: the unknown "Nope" adds no bit and raises no error.
        Assert.Equal((1 << 8) | (1 << 9), layers.GetMask("Bullet", "Enemy", "Nope"));

        // Writing the layers out and parsing them again must lose nothing, so each slot is
        // compared, unnamed ones included.
        var again = PhysicsLayers.Parse(layers.ToJson(), "copy");
        for (var a = 0; a < PhysicsLayers.Count; a++)
        {
            Assert.Equal(layers.LayerToName(a), again.LayerToName(a));
            Assert.Equal(layers.GetCollisionMask(a), again.GetCollisionMask(a));
        }
    }

    /// <summary>
    /// Each case pairs a faulty document with the JSON path the error must carry. A repeated name
    /// is blamed on its second use, $.layers[1], and layer 32 on its place within the pair,
    /// $.ignore[0][1]. Text that breaks off early is reported at the root, $.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "$")]
    [InlineData("{\"layers\": [\"A\", \"A\"]}", "$.layers[1]")]
    [InlineData("{\"layers\": [\"A\", 3]}", "$.layers[1]")]
    [InlineData("{\"layers\": [\"Default\"], \"ignore\": [[\"Default\", \"Nope\"]]}", "$.ignore[0][1]")]
    [InlineData("{\"ignore\": [[\"Default\"]]}", "$.ignore[0]")]
    [InlineData("{\"ignore\": [[0, 32]]}", "$.ignore[0][1]")]
    [InlineData("{\"matrix\": {}}", "$.matrix")]
    [InlineData("{\"layers\": [", "$")]
    public void A_bad_layers_document_is_reported_with_where_and_why(string json, string path)
    {
        var ex = Assert.Throws<ContentLoadException>(() => PhysicsLayers.Parse(json, "PhysicsLayers.json"));

        Assert.Equal("PhysicsLayers.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.False(string.IsNullOrWhiteSpace(ex.Reason));
    }

    [Fact]
    public void The_project_layers_file_parses_and_names_the_game_layers()
    {
        var layers = PhysicsLayers.Parse(File.ReadAllText(ProjectFile("content/PhysicsLayers.json")), "PhysicsLayers.json");

        foreach (var name in new[] { "Default", "Bullet", "Enemy", "Rocket", "Player", "Grenade", "Trampoline", "UI" })
            Assert.True(layers.NameToLayer(name) >= 0, name);
        Assert.Equal("Ignore Raycast", layers.LayerToName(PhysicsLayers.IgnoreRaycastLayer));
    }

    [Fact]
    public void The_engine_reads_the_layers_file_of_its_content_root_by_name()
    {
        // A fresh directory keeps the project's real layers file out of the test. The host is
        // declared inside the try, so it is disposed before the finally block deletes the
        // directory.
        var root = Directory.CreateTempSubdirectory("layers-");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "PhysicsLayers.json"), """{ "layers": ["Default", "Custom"], "ignore": [["Custom", "Default"]] }""");
            File.WriteAllText(Path.Combine(root.FullName, "Other.json"), """{ "layers": ["Default", "", "", "Third"] }""");
            using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = root.FullName, FrameSeconds = 0.02f });

            // No load call comes before this, so starting the host must itself have read
            // PhysicsLayers.json. "Custom" is layer 1, hence the mask 1 << 1 = 2.
            Assert.Equal(1, LayerMask.NameToLayer("Custom"));
            Assert.Equal(2, LayerMask.GetMask("Custom"));
            Assert.False(host.Context.Physics.Layers.GetCollision(0, 1));

            // The name is given without its extension, and the loaded document replaces the layers
            // that LayerMask answers from.
            host.Context.Physics.LoadLayers("Other");
            Assert.Equal(3, LayerMask.NameToLayer("Third"));
            Assert.Throws<ContentLoadException>(() => host.Context.Physics.LoadLayers("Missing"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_collision_matrix_decides_which_bodies_collide_and_changes_take_effect_at_the_next_step()
    {
        using var host = PhysicsScene.NewHost();
        var layers = host.Context.Physics.Layers;
        var bullet = layers.NameToLayer("Bullet");
        var enemy = layers.NameToLayer("Enemy");
        // The pair is switched off before any body exists, and the objects join their layers
        // afterwards.
        layers.SetCollision(bullet, enemy, false);
        var floor = PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "floor");
        floor.GameObject.Layer = enemy;
        var ball = PhysicsScene.Ball(new Vector2(0f, 2f));
        ball.GameObject.Layer = bullet;
        var other = PhysicsScene.Ball(new Vector2(3f, 2f), name: "other");
        other.GameObject.Layer = bullet;

        host.Step(60);
        Assert.True(ball.Position.Y < -1f);
        Assert.True(other.Position.Y < -1f);
        // The ray passes down through the floor, but the floor is on the enemy layer and the mask
        // asks for Default, so nothing is hit.
        Assert.Null(host.Context.Physics.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 20f, LayerMask.GetMask("Default")).Collider);

        // bring one ball back above the floor on a layer that collides, and let the matrix allow the other
        ball.Position = new Vector2(0f, 2f);
        ball.Velocity = Vector2.Zero;
        ball.GameObject.Layer = 0;
        other.Position = new Vector2(3f, 2f);
        other.Velocity = Vector2.Zero;
        layers.SetCollision(bullet, enemy, true);
        host.Step(100);

        // The floor's top is at y = 0 and the balls have a radius of 0.25, so a resting centre
        // lies near 0.25.
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
        Assert.InRange(other.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// Walks up from the test binaries' directory until some ancestor holds the relative path.
    /// Parent is null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string ProjectFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException(relative);
    }
}
