/*
 * Checks that Html.Of encodes plain values but lets nested Html through as it is, alone or in a
 * collection.
 */
using Korvalis.Server.Web;

namespace Korvalis.Server.Tests.Web;

public sealed class HtmlTests
{
    [Fact]
    public void Values_put_into_markup_are_encoded_and_pieces_of_markup_in_any_collection_are_not()
    {
        string name = "<script>alert(\"x\")</script> & 'co'";
        var cell = Html.Of($"<td title=\"{name}\">{name}</td>");
        var list = new List<Html> { Html.Of($"<li>{1}</li>"), Html.Of($"<li>{name}</li>") };
        Html[] array = [Html.Of($"<b>{2.5}</b>")];

        Assert.DoesNotContain("<script>", cell.Markup, StringComparison.Ordinal);
        Assert.DoesNotContain("\"x\"", cell.Markup, StringComparison.Ordinal);
        Assert.StartsWith("<td title=\"&lt;script&gt;", cell.Markup, StringComparison.Ordinal);
        // A List and an array are both written out piece by piece with nothing between the pieces;
        // encoding them a second time would break their tags.
        Assert.Equal("<ul>" + list[0].Markup + list[1].Markup + "</ul><b>2.5</b>", Html.Of($"<ul>{list}</ul>{array}").Markup);
        Assert.Equal("<p>" + cell.Markup + "</p>", Html.Of($"<p>{cell}</p>").Markup);
    }
}
