using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>
/// A template whose created hooks instantiate a template that leads back to it (a level that
/// holds the level scene, whose controller spawns the level) once recursed until the stack
/// overflowed. Now the nesting stops at a fixed depth with one error naming the loop, and every
/// instance built inside it is destroyed again.
/// </summary>
public class TemplateLoopTests
{
    public static TheoryData<string, string, string> Loops() => new()
    {
        // case, the documents (file => text, split by '|'), the turn of the loop the error names
        {
            "by path through the resources",
            """Loop/Self.template.json=>{ "name": "Self", "components": [ { "$type": "TemplateSpawner", "path": "Loop/Self" } ] }""",
            "Loop/Self → Loop/Self → …"
        },
        {
            "through template fields, two documents",
            """Loop/Ping.template.json=>{ "name": "Ping", "components": [ { "$type": "TemplateSpawner", "template": "Loop/Pong" } ] }"""
                + "|" + """Loop/Pong.template.json=>{ "name": "Pong", "children": [ { "name": "Deep", "components": [ { "$type": "TemplateSpawner", "template": "Loop/Ping" } ] } ] }""",
            "Loop/Ping → Loop/Pong → Loop/Ping → …"
        },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_template_that_instantiates_itself_stops_with_one_error_naming_the_loop_and_leaves_nothing(string kind, string documents, string turn)
    {
        _ = kind;
        using var content = new TempContent();
        foreach (var document in documents.Split('|'))
        {
            var parts = document.Split("=>");
            content.Write(parts[0], parts[1]);
        }
        using var host = content.Host();
        var first = documents.Split("=>")[0].Replace(".template.json", "", StringComparison.Ordinal);

        var made = host.Context.Resources.Instantiate(first);
        host.Step();

        Assert.Null(made);
        var error = Assert.Single(content.Errors);
        Assert.Contains($"Instantiating template '{first}' failed", error.Message);
        Assert.Contains(turn, error.Message);
        Assert.Contains($"({ResourceService.MaxInstantiationDepth} deep)", error.Message);
        Assert.Equal(0, host.Context.Scenes.ActiveScene.RootCount);
        Assert.Empty(host.Context.FindAll<TemplateSpawner>(includeInactive: true));

        // the count starts over: the next instantiation is not refused for the loop before it
        content.Write("Plain.template.json", """{ "name": "Plain", "components": [ { "$type": "ContentProbe" } ] }""");
        Assert.NotNull(host.Context.Resources.Instantiate("Plain"));
    }

    [Fact]
    public void Calling_a_looping_template_directly_throws_the_chain_from_outermost_to_refused()
    {
        using var content = new TempContent()
            .Write("Loop/Self.template.json", """{ "name": "Self", "components": [ { "$type": "TemplateSpawner", "path": "Loop/Self" } ] }""");
        using var host = content.Host();
        var template = host.Context.Resources.Require<Template>("Loop/Self");

        var ex = Assert.Throws<TemplateLoopException>(() => template.Instantiate());

        Assert.Equal(ResourceService.MaxInstantiationDepth + 1, ex.Chain.Count);
        Assert.All(ex.Chain, path => Assert.Equal("Loop/Self", path));
        Assert.Equal(0, host.Context.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void Nesting_that_ends_within_the_depth_is_built_in_full()
    {
        // a chain of distinct templates, each spawning the next from its created hook
        const int length = ResourceService.MaxInstantiationDepth;
        using var content = new TempContent();
        for (int i = 0; i < length; i++)
        {
            string next = i + 1 < length ? $"Chain/N{i + 1}" : "";
            content.Write($"Chain/N{i}.template.json", $$"""{ "name": "N{{i}}", "components": [ { "$type": "TemplateSpawner", "path": "{{next}}" } ] }""");
        }
        using var host = content.Host();

        var root = host.Context.Resources.Instantiate("Chain/N0");

        Assert.NotNull(root);
        Assert.Empty(content.Errors);
        Assert.Equal(length, host.Context.FindAll<TemplateSpawner>().Count);
        var deepest = root!.GetComponent<TemplateSpawner>()!;
        while (deepest.Spawned is { } next)
            deepest = next.GetComponent<TemplateSpawner>()!;
        Assert.Equal($"N{length - 1}", deepest.Name);
    }
}
