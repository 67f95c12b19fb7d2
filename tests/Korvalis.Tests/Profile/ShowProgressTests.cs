/*
 * Setting ShowProgress opens the progress popup once, however often it is repeated, and clearing
 * it removes the popup and may be repeated as well.
 */
using Korvalis.Profile;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Tests.Profile;

public sealed class ShowProgressTests : IDisposable
{
    private readonly ProfileHost m_Profile = new();

    /// <summary>
    /// The popup is created from a registered template, so registration has to come before the
    /// first show.
    /// </summary>
    public ShowProgressTests() => PopupTemplates.Register();

    public void Dispose() => m_Profile.Dispose();

    [Fact]
    public void Two_shows_in_a_row_open_one_popup_without_an_opening_animation_and_hiding_removes_it()
    {
        var app = m_Profile.App;

        app.ShowProgress = true;
        app.ShowProgress = true;
        Assert.Equal(1, UIPopupBase.PopupCount);
        var popup = UIPopupBase.CurrentPopup()!;
        Assert.Equal("ui_popup_progress", popup.popupTagName);
        Assert.Equal(UIPopupTween.None, popup.popupTween);
        Assert.True(app.ShowProgress);

        app.ShowProgress = false;
        // Removal is completed by a frame, so the count and the destroyed flag are checked only
        // after it.
        m_Profile.Host.RunFrame();
        Assert.Equal(0, UIPopupBase.PopupCount);
        Assert.True(popup.IsDestroyed);
        Assert.False(app.ShowProgress);

        app.ShowProgress = false;
        Assert.Equal(0, UIPopupBase.PopupCount);
    }
}
