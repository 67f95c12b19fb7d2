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
    public void Any_other_address_is_refused(string? address) => Assert.False(AddressPolicy.IsAllowed(address));

    [Fact]
    public void Overlong_addresses_are_refused() =>
        Assert.False(AddressPolicy.IsAllowed("https://example.com/" + new string('a', AddressPolicy.MaxLength)));
}
