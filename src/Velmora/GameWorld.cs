using Velmora.Platform.Hosting;

namespace Velmora;

/// <summary>
/// Starts the game in a new host: the one call the window, headless runs, tests, tools and benchmarks
/// make (with a preset of <see cref="GameHostOptions"/>). Everything of the engine lives in the host, and
/// the game's own state in the <see cref="GameState"/> made with it, so a new host is a fresh world.
/// </summary>
public static class GameWorld
{
    /// <summary>Every entry the game stores, in the order the player's load mends them.</summary>
    public static readonly IReadOnlyList<Platform.Storage.StoredEntry> StoredEntries = [.. Util.Constants.ProgressSchema.Entries, Localize.LanguageEntry];

    public static GameHost Create(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ComponentTypes.RegisterAll();
        // The game's entries first, in the order its load mends them; then the host's own.
        var host = GameHost.Create(options with { Stored = [.. StoredEntries, .. options.Stored] });
        GameState.Attach(host);
        return host;
    }
}
