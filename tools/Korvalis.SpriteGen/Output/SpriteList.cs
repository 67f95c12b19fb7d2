using System.Globalization;
using System.Text;
using Korvalis.SpriteGen.Sprites;

namespace Korvalis.SpriteGen.Output;

/// <summary>The sprite list as a Markdown table: name, design size, nine-slice borders and use.</summary>
public static class SpriteList
{
    public static string Markdown(IReadOnlyList<SpriteDef> defs)
    {
        var sb = new StringBuilder();
        sb.Append("# Sprites of the atlas\n\n");
        sb.Append("Written by tools/Korvalis.SpriteGen; do not edit. Load a sprite as \"Sprites/\" + name. ");
        sb.Append("Sizes are design pixels (the atlas holds them at twice that); borders are nine-slice borders in design pixels, left, bottom, right, top.\n");
        foreach (var group in defs.GroupBy(d => d.Group))
        {
            sb.Append("\n## ").Append(group.Key).Append("\n\n| name | size | borders | use |\n|---|---|---|---|\n");
            foreach (var d in group)
            {
                var (l, b, r, t) = d.Border;
                string border = (l, b, r, t) == (0f, 0f, 0f, 0f) ? "" : string.Create(CultureInfo.InvariantCulture, $"{l}, {b}, {r}, {t}");
                sb.Append(CultureInfo.InvariantCulture, $"| `{d.Name}` | {d.Width} × {d.Height} | {border} | {d.Note} |\n");
            }
        }
        return sb.ToString();
    }
}
