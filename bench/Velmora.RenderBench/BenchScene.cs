/*
 * Builds a fixed scene as JSON text, with every shape and label derived from its index, so each
 * call gives the same picture. Json takes places and texts from the other methods, so a caller of
 * those gets the values the scene holds.
 */
using System.Globalization;
using System.Text;

namespace Velmora.RenderBench;

/// <summary>The measured picture: 300 lit shapes in a grid down the slope, under one "Stage" object, and 50 text labels on a canvas.</summary>
internal static class BenchScene
{
    public const int Shapes = 300;
    public const int Texts = 50;
    public static readonly string[] Kinds = ["box", "sphere", "cylinder", "plane"];

    /// <summary>
    /// Rows of 15, centred on x 0; i / 15 is integer division and picks the row. Shape 17 is column
    /// 2 of row 1: (-11, 1.4, 10).
    /// </summary>
    public static (float X, float Y, float Z) ShapePosition(int i) => ((i % 15 - 7) * 2.2f, 0.6f + (i % 3) * 0.4f, 6f + i / 15 * 4f);

    /// <summary>Reference-frame position of label <paramref name="i"/> (top-left, y down).</summary>
    public static (float X, float Y) TextPosition(int i) => (40 + i % 2 * 520, 60 + i / 2 * 72);

    /// <summary>
    /// Label 12 reads "Label 12: Lv.84 $1,012,000".
    /// </summary>
    public static string Label(int i) => string.Create(CultureInfo.InvariantCulture, $"Label {i}: Lv.{i * 7} $1,{i:000},000");

    public static string Json()
    {
        // A culture with a decimal comma would split one coordinate into two array elements.
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{\"objects\":[");
        sb.Append("{\"name\":\"Main Camera\",\"tag\":\"MainCamera\",\"position\":[0,8,-12],\"rotation\":[20,0,0],\"components\":[{\"type\":\"Camera\",\"far\":300,\"background\":\"SkyGradient\",\"fog\":true,\"fogStart\":20,\"fogEnd\":120}]},");
        sb.Append("{\"name\":\"Sun\",\"rotation\":[50,-30,0],\"components\":[{\"type\":\"DirectionalLight\"}]},");
        sb.Append("{\"name\":\"Stage\",\"children\":[");
        for (var i = 0; i < Shapes; i++)
        {
            var (x, y, z) = ShapePosition(i);
            if (i > 0) sb.Append(',');
            // The modulo keeps red and green within 40 to 239, so each fills exactly two hex
            // digits: shape 10 is #D296C8. The 4 must match the length of Kinds.
            sb.Append(ci, $"{{\"name\":\"s{i}\",\"position\":[{x},{y},{z}],\"components\":[{{\"type\":\"ShapeRenderer\",\"mesh\":\"{Kinds[i % 4]}\",\"color\":\"#{(i * 37) % 200 + 40:X2}{(i * 91) % 200 + 40:X2}C8\"}}]}}");
        }
        sb.Append("]},");
        sb.Append("{\"name\":\"Canvas\",\"components\":[{\"type\":\"Canvas\"}],\"children\":[");
        for (var i = 0; i < Texts; i++)
        {
            var (x, y) = TextPosition(i);
            if (i > 0) sb.Append(',');
            // TextPosition counts y downwards, so it is negated for an offset from the top-left
            // anchor.
            sb.Append(ci, $"{{\"name\":\"t{i}\",\"components\":[{{\"type\":\"RectTransform\",\"anchorMin\":[0,1],\"anchorMax\":[0,1],\"pivot\":[0,1],\"anchoredPosition\":[{x},{-y}],\"sizeDelta\":[500,60]}},{{\"type\":\"Text\",\"content\":\"{Label(i)}\",\"fontSize\":40,\"color\":\"#102040\",\"alignment\":\"MiddleLeft\"}}]}}");
        }
        sb.Append("]}]}");
        return sb.ToString();
    }
}
