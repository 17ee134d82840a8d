using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// Body text has one weight across scripts: the same label in Japanese, Chinese and Korean, drawn
/// by the game's bold chain, has strokes about as wide as its English words beside it. The weight is
/// the mean stroke width (twice the inked area over the length of its outline), which does not grow
/// with how many strokes a script packs into a character. DejaVu's regular weighs 0.58 of its bold
/// by this measure; within a third either way (0.75 to 1.33) is about half that step on a ratio
/// scale, so a word passes only when it reads nearer the bold than the regular. The Han and kana
/// face drawn without its thickening weighs as the regular (about half), and fails it; Hangul's own
/// bold cut comes out at 0.7 to 0.8, and is thickened a little.
/// </summary>
public sealed class TextWeightWindowTests
{
    private const float Lightest = 0.75f, Heaviest = 1.33f;

    // Body sizes in the layout frame (a hint, a button's label), drawn one to one as in a 1080 × 1920
    // window; smaller on screen, the antialiased edges of a 1-2 px stroke decide its width.
    private static readonly float[] Sizes = [48f, 68f];

    private static readonly string[] Keys = ["hold-to-rotate", "upgrade-power", "collect"];
    private static readonly string[] Scripts = ["ja", "zh_cn", "zh_tw", "ko"];

    [WindowFact]
    public void HanKanaAndHangulBodyTextWeighAsTheLatinBoldBesideIt()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var table = File.ReadAllLines(Path.Combine(resources, "Localize.tsv")).Select(l => l.Split('\t')).ToArray();
        var columns = table[0];
        string Word(string key, string language) => table.First(r => r[0] == key)[Array.IndexOf(columns, language)];

        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "weight");
        try
        {
            using var sceneTarget = new SceneTarget();
            using var draw = new RaylibDrawing(sceneTarget);
            var glyphs = GlyphSet.Gather(resources);
            using var fonts = new GameFonts(resources, glyphs);
            var dir = Path.Combine(resources, "Fonts");
            using var unthickened = new FontChain(
            [
                new FontFace(Path.Combine(dir, "DejaVuSans-Bold.ttf")),
                new FontFace(Path.Combine(dir, "NanumGothicBold.ttf"), GameFonts.IsHangul),
                new FontFace(Path.Combine(dir, "DroidSansFallbackFull.ttf")),
            ], glyphs, GameFonts.AtlasSize);

            var off = new List<string>();
            var caught = new List<string>();
            foreach (var size in Sizes)
                foreach (var key in Keys)
                {
                    var latin = StrokeWidth(draw, fonts.Bold, Word(key, "en"), size);
                    foreach (var language in Scripts)
                    {
                        var word = Word(key, language);
                        var ratio = StrokeWidth(draw, fonts.Bold, word, size) / latin;
                        if (ratio < Lightest || ratio > Heaviest) off.Add($"\"{word}\" at {size} px weighs {ratio:0.00} of \"{Word(key, "en")}\"");
                        if (language == "ko") continue;
                        var bare = StrokeWidth(draw, unthickened, word, size) / StrokeWidth(draw, unthickened, Word(key, "en"), size);
                        if (bare < Lightest) caught.Add(language);
                    }
                }
            Assert.True(off.Count == 0, string.Join("\n", off));
            // Without the thickening the Han and kana face, which has no bold cut, is caught light at every size and label.
            foreach (var language in Scripts.Where(l => l != "ko")) Assert.Equal(Sizes.Length * Keys.Length, caught.Count(c => c == language));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Mean stroke width in pixels of a line drawn black on white: twice the inked area over its outline's length.
    private static float StrokeWidth(IDrawing draw, FontChain chain, string text, float size)
    {
        var w = (int)(chain.MeasureLine(text, size) + size);
        var h = (int)(size * 2);
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        chain.DrawLine(draw, text, new Vector2(size * 0.5f, size * 0.5f), size, Color.Black);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        try
        {
            var ink = new bool[w, h];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    ink[x, y] = Raylib.GetImageColor(image, x, y).R < 128;
            var area = 0;
            var edges = 0;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    if (!ink[x, y]) continue;
                    area++;
                    if (x == 0 || !ink[x - 1, y]) edges++;
                    if (x == w - 1 || !ink[x + 1, y]) edges++;
                    if (y == 0 || !ink[x, y - 1]) edges++;
                    if (y == h - 1 || !ink[x, y + 1]) edges++;
                }
            Assert.True(edges > 0, $"\"{text}\" drew nothing");
            return 2f * area / edges;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
