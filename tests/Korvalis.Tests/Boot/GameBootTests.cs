/*
 * Boots the game headless with and without autoplay and checks that AutoClose of both ad networks
 * follows the flag; the false case catches a setting that is on for players too.
 */
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Services;

namespace Korvalis.Tests.Boot;

public sealed class GameBootTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_bot_run_makes_both_ad_networks_close_their_shows_by_themselves(bool autoplay)
    {
        using var host = new HeadlessHost();
        GameBoot.Start(launch: new GameLaunch { Autoplay = autoplay });

        Assert.Equal(autoplay, AdsSettings.Network(AdsSettings.MainNetworkPrefix).AutoClose);
        Assert.Equal(autoplay, AdsSettings.Network(AdsSettings.VideoNetworkPrefix).AutoClose);
    }
}
