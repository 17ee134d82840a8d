/*
 * Checks the CSV splitter and the lookups that read prices, powers, speeds and offline rates from
 * the parameter table. Most tests write a generated table to a temporary resource folder, start a
 * host on it and then call Datas; the last one reads the shipped table instead. Price and offline
 * rate come from the level's own row, power and speed from the row after it. That offset explains
 * why many tests look up level 6 to reach row 7.
 */
using System.Globalization;
using System.Text;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Velmora.Util;
using Velmora.Util.Parameter;
using Xunit;

namespace Velmora.Tests.Progress;

public sealed class DatasTests
{
    /// <summary>
    /// The results fit a split at commas that have an even number of quotes after them. In the
    /// unclosed case the first comma has one quote after it, so it does not split and is then
    /// removed, giving "xunclosed"; the second has none and splits. A final line break adds no
    /// line, while a blank line inside the text gives one empty cell.
    /// </summary>
    public static TheoryData<string, string[][]> Splits => new()
    {
        { "1,\"12,000\",3", [["1", "12000", "3"]] },
        { "1,12,000,3", [["1", "12", "000", "3"]] },
        { "\"abc\",x", [["abc", "x"]] },
        { " 1 , 2 ", [[" 1 ", " 2 "]] },
        { "a,b\nc,d\n", [["a", "b"], ["c", "d"]] },
        { "a\r\nb\rc", [["a"], ["b"], ["c"]] },
        { "a\n\nb", [["a"], [""], ["b"]] },
        { "x,\"unclosed,y", [["xunclosed", "y"]] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Lines_split_at_commas_outside_quotes_then_lose_quotes_and_commas(string text, string[][] expected) =>
        Assert.Equal(expected, CSVReader.Parse(text).ToArray());

    /// <summary>A 1000-line table whose cells encode their row: price 10r, power 100r, speed 1000r, rate r/2.</summary>
    private static TempResources RowTable(Func<int, string>? rowOverride = null)
    {
        // The header is row 0, so row r holds level r.
        var sb = new StringBuilder("LEVEL,REQUIRED_MONEY,POWER,SPEED,REWARD,OFFLINE_REWARD\n");
        // An override returning null keeps the generated row, so a test can replace one row and
        // leave the others valid.
        for (var r = 1; r <= 999; r++)
            sb.Append(rowOverride?.Invoke(r) ?? string.Create(CultureInfo.InvariantCulture, $"{r},{10 * r},{100 * r},{1000L * r},0,{r / 2.0}")).Append('\n');
        return ProgressScene.Resources(withMoneyManager: false).Write("MasterData/parameter.csv", sb.ToString());
    }

    /// <summary>
    /// Levels 998 and 999 both read row 999, since no row follows the last.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(997, 998)]
    [InlineData(998, 999)]
    [InlineData(999, 999)]
    public void Power_and_speed_read_the_next_row_up_to_the_last(int level, int row)
    {
        using var res = RowTable();
        TestGame.NewHost(resourcesRoot: res.Root);
        Assert.Equal(100 * row, Datas.GetPower(level));
        Assert.Equal(1000L * row, Datas.GetSpeed(level));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(500)]
    [InlineData(999)]
    public void Price_and_offline_rate_read_the_level_own_row(int level)
    {
        using var res = RowTable();
        TestGame.NewHost(resourcesRoot: res.Root);
        Assert.Equal(10 * level, Datas.GetCost(level));
        Assert.Equal(level / 2.0, Datas.GetOfflineReward(level));
    }

    [Fact]
    public void Rates_follow_the_player_levels_and_affordability_includes_the_exact_price()
    {
        using var res = RowTable();
        TestGame.NewHost(resourcesRoot: res.Root);
        using var data = new TestData();
        // The scene is loaded before the player is fetched and its levels are set.
        Engine.Current.LoadScene("MainScene");
        var p = ProgressScene.Player;
        p.LevelPower = 10;
        p.LevelSpeed = 998;
        // Level 10 reads row 11, so 100 × 11 = 1100; speed level 998 reads row 999, so 1000 × 999
        // = 999,000.
        Assert.Equal(1100f, Datas.GetPowerRate());
        Assert.Equal(999_000f, Datas.GetSpeedRate());

        // Level 5 costs 10 × 5 = 50, so 49 is one coin short and 50 is just enough.
        p.Money = 49;
        Assert.False(Datas.IsOverCost(5));
        p.Money = 50;
        Assert.True(Datas.IsOverCost(5));
    }

    /// <summary>
    /// Lookups are stored as delegates because they may run only after the test has started its
    /// host. An empty row still counts as one cell, and 3000000000 fails because it is above the
    /// int maximum of 2147483647.
    /// </summary>
    public static TheoryData<Func<int, string>?, Action, Type, string> Faults => new()
    {
        { null, () => Datas.GetCost(1000), typeof(ArgumentOutOfRangeException), "no row 1000" },
        { null, () => Datas.GetOfflineReward(-1), typeof(ArgumentOutOfRangeException), "no row -1" },
        { r => r == 7 ? "7,70,700" : null!, () => Datas.GetSpeed(6), typeof(IndexOutOfRangeException), "row 7 has 3 cells and no column SPEED" },
        { r => r == 7 ? "" : null!, () => Datas.GetCost(7), typeof(IndexOutOfRangeException), "row 7 has 1 cells and no column REQUIRED_MONEY" },
        { r => r == 7 ? "7,seventy,700,7000,0,1" : null!, () => Datas.GetCost(7), typeof(FormatException), "row 7 column REQUIRED_MONEY" },
        { r => r == 8 ? "8,80,800,8000,0,1.5.2" : null!, () => Datas.GetOfflineReward(8), typeof(FormatException), "row 8 column OFFLINE_REWARD" },
        { r => r == 9 ? "9,90,3000000000,9000,0,1" : null!, () => Datas.GetPower(8), typeof(FormatException), "row 9 column POWER" },
    };

    /// <summary>
    /// double.Parse with its default styles accepts several of these, such as 1e3, NaN, .5 and a
    /// padded 1.5, so a plain call to it would not keep this rule.
    /// </summary>
    [Theory]
    [InlineData("OFFLINE_REWARD", "1e3")]
    [InlineData("OFFLINE_REWARD", "1E-2")]
    [InlineData("OFFLINE_REWARD", "NaN")]
    [InlineData("OFFLINE_REWARD", "Infinity")]
    [InlineData("OFFLINE_REWARD", "-Infinity")]
    [InlineData("OFFLINE_REWARD", "+1.5")]
    [InlineData("OFFLINE_REWARD", " 1.5")]
    [InlineData("OFFLINE_REWARD", "1.5 ")]
    [InlineData("OFFLINE_REWARD", ".5")]
    [InlineData("OFFLINE_REWARD", "5.")]
    [InlineData("OFFLINE_REWARD", "-")]
    [InlineData("OFFLINE_REWARD", "")]
    [InlineData("OFFLINE_REWARD", "١٢")]
    [InlineData("REQUIRED_MONEY", "1e3")]
    [InlineData("REQUIRED_MONEY", "70.0")]
    [InlineData("REQUIRED_MONEY", "7 0")]
    [InlineData("REQUIRED_MONEY", "+-70")]
    [InlineData("SPEED", "7e3")]
    [InlineData("SPEED", "0x10")]
    public void A_cell_not_in_the_plain_decimal_form_fails_naming_row_and_column(string column, string cell)
    {
        var cells = new[] { "7", "70", "700", "7000", "0", "3.5" };
        // The enum value of the column is also its cell index, so one valid row serves for
        // breaking any named column.
        cells[(int)Enum.Parse<CSVReader.Column>(column)] = cell;
        using var res = RowTable(r => r == 7 ? string.Join(",", cells) : null!);
        TestGame.NewHost(resourcesRoot: res.Root);
        // Speed goes through level 6 because it reads the following row, which is the broken row
        // 7.
        Action lookup = column switch
        {
            "OFFLINE_REWARD" => () => Datas.GetOfflineReward(7),
            "REQUIRED_MONEY" => () => Datas.GetCost(7),
            _ => () => Datas.GetSpeed(6),
        };
        var e = Assert.Throws<FormatException>(lookup);
        // The message has to quote the cell just as written, blanks included.
        Assert.Contains($"row 7 column {column}: \"{cell}\" is not", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whole-number columns are more lenient than the rate column, which refuses both "+1.5" and "
    /// 1.5".
    /// </summary>
    [Theory]
    [InlineData("REQUIRED_MONEY", "+70", 70)]
    [InlineData("REQUIRED_MONEY", " 70", 70)]
    [InlineData("REQUIRED_MONEY", "70\t", 70)]
    [InlineData("POWER", " -70 ", -70)]
    [InlineData("SPEED", "+7000", 7000)]
    public void Whole_numbers_accept_blanks_around_them_and_a_leading_sign(string column, string cell, long expected)
    {
        var cells = new[] { "7", "70", "700", "7000", "0", "3.5" };
        cells[(int)Enum.Parse<CSVReader.Column>(column)] = cell;
        using var res = RowTable(r => r == 7 ? string.Join(",", cells) : null!);
        TestGame.NewHost(resourcesRoot: res.Root);
        // The cast gives the arms the common type long, so one comparison serves int and long
        // columns.
        var read = column switch
        {
            "REQUIRED_MONEY" => (long)Datas.GetCost(7),
            "POWER" => Datas.GetPower(6),
            _ => Datas.GetSpeed(6),
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Leading zeros and a minus sign are part of the accepted form, and no decimal point is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("3.5", 3.5)]
    [InlineData("-0.25", -0.25)]
    [InlineData("12", 12.0)]
    [InlineData("007.50", 7.5)]
    public void Plain_decimals_read_as_written(string cell, double expected)
    {
        using var res = RowTable(r => r == 7 ? "7,70,700,7000,0," + cell : null!);
        TestGame.NewHost(resourcesRoot: res.Root);
        Assert.Equal(expected, Datas.GetOfflineReward(7));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_row_fails_the_lookup_naming_row_and_column(Func<int, string>? row, Action lookup, Type error, string message)
    {
        using var res = RowTable(row);
        TestGame.NewHost(resourcesRoot: res.Root);
        // Assert.Throws matches the exact type, so a derived exception would fail here.
        var e = Assert.Throws(error, lookup);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_table_is_read_once_per_process()
    {
        using var res = RowTable();
        TestGame.NewHost(resourcesRoot: res.Root);
        Assert.Equal(50, Datas.GetCost(5));
        // The new file has neither a price column nor a row 5, so a second read could not return
        // 50. The lookup must come from the table already loaded.
        res.Write("MasterData/parameter.csv", "LEVEL\n1,1\n");
        Assert.Equal(50, Datas.GetCost(5));
    }

    [Fact]
    public void The_shipped_table_covers_every_level_with_a_sound_economy()
    {
        // No resource root is given, so this reads the shipped data rather than a generated table.
        TestGame.NewHost();
        var rows = CSVReader.LoadParameterList();
        // One header row plus 999 levels.
        Assert.Equal(1000, rows.Count);
        Assert.Equal("LEVEL", rows[0][0]);
        for (var level = 1; level <= 999; level++)
        {
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), rows[level][0]);
            Assert.True(Datas.GetCost(level) > 0);
            Assert.True(Datas.GetOfflineReward(level) >= 1.0, $"offline rate of level {level}");
            if (level > 1)
            {
                Assert.True(Datas.GetCost(level) > Datas.GetCost(level - 1), $"price of level {level}");
                Assert.True(Datas.GetOfflineReward(level) > Datas.GetOfflineReward(level - 1), $"offline rate of level {level}");
            }
            // Levels 998 and 999 share row 999, so comparing them would find equal values and fail
            // the strict increase.
            if (level < 998)
            {
                Assert.True(Datas.GetPower(level + 1) > Datas.GetPower(level), $"power of level {level + 1}");
                Assert.True(Datas.GetSpeed(level + 1) > Datas.GetSpeed(level), $"speed of level {level + 1}");
            }
            // 120 minutes away are worth one to three runs of the same point of progress (the REWARD column).
            var run = double.Parse(rows[level][(int)CSVReader.Column.REWARD], CultureInfo.InvariantCulture);
            // The rate counts as coins per minute. Level 1 pays 3.00, so 120 minutes give 360, and
            // its REWARD must then lie between 120 and 360.
            var away = 120 * Datas.GetOfflineReward(level);
            Assert.InRange(away / run, 1.0, 3.0);
        }
        // One turn at the landing distance of a first jump pays 183 coins: enough for the first upgrade.
        Assert.True(Datas.GetCost(1) <= 183);
        // Early levels give a visible gain, late ones a small one.
        Assert.True(Datas.GetPower(2) - Datas.GetPower(1) > 10 * (Datas.GetPower(999) - Datas.GetPower(997)));
    }
}
