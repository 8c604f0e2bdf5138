/*
 * Builds a game host with its own local game service and exposes the achievements manager and
 * player record to the tests. A test that brings its own library fills Record if needed, calls
 * Use, and only then Manager.Initialize, which merges the two.
 */
using Game.Achievements;
using Game.Persistence;
using Game.Platform;

namespace Game.Tests.Achievements;

/// <summary>A game host whose achievements service uses a small library of the test's own.</summary>
internal sealed class AchievementsFixture : IDisposable
{
    public AchievementsFixture(string language = "English", bool signedIn = false)
    {
        Game = new GameHost(language: language);
        // Needs the host first, because the service's folder is resolved through GamePlatform.
        Service = new LocalGameService(GamePlatform.DataPath("game-service"), signedIn);
        GamePlatform.GameService = Service;
        Manager = AchievementsManager.instance!;
    }

    public GameHost Game { get; }

    public LocalGameService Service { get; }

    public AchievementsManager Manager { get; }

    /// <summary>
    /// Looked up on each read, so it follows the current preferences instance.
    /// </summary>
    public PlayerData Record => UserPreferences.instance!.playerData;

    public static AchievementDefinition Definition(string id, float target, string category = "Cat_A", int order = 0, bool hidden = false) => new()
    {
        name = "Test_" + id,
        serviceName = id,
        serviceId = id,
        category = category,
        orderInCategory = order,
        valueToUnlock = target,
        canBeHidden = hidden,
    };

    public void Use(params AchievementDefinition[] definitions) =>
        Manager.UseLibrary(new AchievementsLibrary { achievementsList = definitions.ToList() });

    public void Dispose() => Game.Dispose();
}
