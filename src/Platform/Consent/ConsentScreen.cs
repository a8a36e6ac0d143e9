/*
 * Holds the consent page's wording and returns a screen that has no buttons yet, so the caller
 * must add the choices and close the screen itself, as the form in DesktopConsentService does.
 */
using Zorblax.Engine.Mathematics;
using Zorblax.Platform.Screens;

namespace Zorblax.Platform.Consent;

/// <summary>The consent form's page; its buttons are added by whoever shows it.</summary>
public static class ConsentScreen
{
    public const string Body =
        "Zorblax and its advertising partners would like to use data from this computer, such as an advertising " +
        "identifier, to show you personalised ads and to measure how ads perform.\n\n" +
        "If you do not consent, you still see ads, but they are not personalised.";

    public static ServiceScreen Show() =>
        ServiceScreen.Create("consent", "Zorblax asks for your consent", Body, Color.Hex(0x1A73E8), 1150f);
}
