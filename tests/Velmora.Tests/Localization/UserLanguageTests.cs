using System.Text.Json.Nodes;
using Velmora.Platform.Device;
using Velmora.Tests.Desktop;
using Xunit;

namespace Velmora.Tests.Localization;

/// <summary>
/// The game runs with invariant globalization (no ICU), so the user's language is read from the
/// system rather than the runtime's culture; on Linux that is the locale variables.
/// </summary>
public sealed class UserLanguageTests
{
    [Theory]
    [InlineData("ja_JP.UTF-8", null, null, "ja-JP")]
    [InlineData("pt_BR.UTF-8@euro", null, null, "pt-BR")]
    [InlineData("en_US.UTF-8", "ko_KR.UTF-8", null, "ko-KR")]
    [InlineData("en_US.UTF-8", "ko_KR.UTF-8", "zh_TW.UTF-8", "zh-TW")]
    [InlineData("es_ES", "", null, "es-ES")]
    [InlineData("C.UTF-8", null, null, "")]
    [InlineData("ja_JP.UTF-8", null, "POSIX", "")]
    [InlineData(null, null, null, "")]
    public void The_locale_variables_name_the_language_as_the_c_library_reads_them(string? lang, string? messages, string? all, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(expected, UserLanguage.FromLocaleVariables(n => variables.GetValueOrDefault(n)));
    }

    // The goal line's text on the top screen, in the language a player's locale names.
    [Theory]
    [InlineData("ja_JP.UTF-8", "ゴール")]
    [InlineData("ko_KR.UTF-8", "골인")]
    [InlineData("zh_CN.UTF-8", "终点")]
    [InlineData("zh_TW.UTF-8", "終點")]
    [InlineData("es_ES.UTF-8", "META")]
    [InlineData("pt_BR.UTF-8", "CHEGADA")]
    [InlineData("en_GB.UTF-8", "GOAL")]
    public void The_shipped_program_speaks_the_language_of_the_players_locale(string locale, string goal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = HostProcess.TempDir();
        try
        {
            var dump = Path.Combine(dir, "state.json");
            var env = new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
            var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), env, "--headless", "--frames", "90", "--data-dir", dir, "--dump-state", dump);
            Assert.True(code == 0, error);
            Assert.Equal(goal, (string?)JsonNode.Parse(File.ReadAllText(dump))!["texts"]!["GoalText"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
