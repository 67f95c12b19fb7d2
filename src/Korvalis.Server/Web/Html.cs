using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace Korvalis.Server.Web;

/// <summary>
/// A piece of HTML. Built from an interpolated string, every value put into it is encoded
/// unless it is itself <see cref="Html"/>, so a player's name or an operator's text can never
/// become markup: <c>Html.Of($"&lt;td&gt;{row.DisplayName}&lt;/td&gt;")</c>.
/// </summary>
internal readonly struct Html(string markup)
{
    public static readonly Html Empty = new("");

    public string Markup => markup ?? "";

    public static Html Of(ref HtmlHandler handler) => handler.ToHtml();

    /// <summary>Markup written by this program, taken as it stands.</summary>
    public static Html Raw(string markup) => new(markup);

    public static Html Join(IEnumerable<Html> parts) => new(string.Concat(parts.Select(p => p.Markup)));

    public override string ToString() => Markup;
}

/// <summary>Builds <see cref="Html"/> from an interpolated string, encoding its values.</summary>
[InterpolatedStringHandler]
internal ref struct HtmlHandler
{
    private readonly StringBuilder m_Text;

    public HtmlHandler(int literalLength, int formattedCount) => m_Text = new StringBuilder(literalLength + (formattedCount * 16));

    public readonly void AppendLiteral(string literal) => m_Text.Append(literal);

    public readonly void AppendFormatted(Html html) => m_Text.Append(html.Markup);

    public readonly void AppendFormatted(IEnumerable<Html> parts)
    {
        foreach (var part in parts)
            m_Text.Append(part.Markup);
    }

    public readonly void AppendFormatted<T>(T value)
    {
        // A list of pieces binds here rather than to the overload above: it is markup all the same.
        if (value is IEnumerable<Html> parts)
            AppendFormatted(parts);
        else
            m_Text.Append(HtmlEncoder.Default.Encode(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
    }

    public readonly void AppendFormatted<T>(T value, string format) where T : IFormattable =>
        m_Text.Append(HtmlEncoder.Default.Encode(value.ToString(format, CultureInfo.InvariantCulture)));

    public readonly Html ToHtml() => Html.Raw(m_Text.ToString());
}
