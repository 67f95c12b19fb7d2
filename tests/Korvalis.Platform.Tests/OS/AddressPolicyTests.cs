using Korvalis.Platform.OS;

namespace Korvalis.Platform.Tests.OS;

public sealed class AddressPolicyTests
{
    [Theory]
    [InlineData("https://korvalis.example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/a?b=c#d")]
    [InlineData("market://details?id=com.korvalis.game")]
    [InlineData("market://details?id=com.korvalis_game.v2")]
    public void Web_pages_and_the_store_page_of_an_app_are_allowed(string address) => Assert.True(AddressPolicy.IsAllowed(address));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("steam://run/1")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\nrm")]
    [InlineData("https://user:secret@example.com")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=com.x;rm -rf")]
    [InlineData("market://details?id=com.x&y=1")]
    [InlineData("market://search?q=korvalis")]
    [InlineData("market://details/more?id=com.x")]
    [InlineData("market://details/../..?id=x")]
    [InlineData("market://details/.?id=x")]
    [InlineData("market://details/%2e%2e?id=x")]
    [InlineData("https://example.com/a/../../etc")]
    [InlineData("https://example.com/%2E%2E/x")]
    [InlineData("https://example.com\\..\\x")]
    [InlineData("https://example.com/\u202Egpj.exe")]
    [InlineData("https://exa\u200Bmple.com")]
    [InlineData("https://ex\u0430mple.com")]
    [InlineData("market://details?id=com.x\u202E")]
    public void Any_other_address_is_refused(string? address) => Assert.False(AddressPolicy.IsAllowed(address));

    [Theory]
    [InlineData("https://Korvalis.EXAMPLE.com/privacy", "https://korvalis.example.com/privacy")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("https://example.com/a%20b?q=1#top", "https://example.com/a%20b?q=1#top")]
    [InlineData("market://DETAILS?id=com.korvalis.game", "market://details?id=com.korvalis.game")]
    [InlineData("market://details/?id=com.korvalis.game", "market://details?id=com.korvalis.game")]
    public void An_allowed_address_is_passed_on_in_the_form_that_was_checked(string address, string normalized) =>
        Assert.Equal(normalized, AddressPolicy.Normalize(address));

    [Fact]
    public void Overlong_addresses_are_refused() =>
        Assert.False(AddressPolicy.IsAllowed("https://example.com/" + new string('a', AddressPolicy.MaxLength)));
}
