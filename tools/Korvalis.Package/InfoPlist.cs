/*
 * Fills a fixed property list with the release version and the minimum system and returns it as a
 * string, which Layout.Complete writes to Contents/Info.plist while it lays out the macOS app.
 */
using System.Security;

namespace Korvalis.Package;

/// <summary>The Info.plist of Korvalis.app: what macOS reads to start the program and show its name, icon and version.</summary>
public static class InfoPlist
{
    /// <summary>The oldest macOS the .NET runtime of the build supports.</summary>
    public const string MinimumSystem = "14.0";

    public static string Text(string version)
    {
        // The suffix is cut first, so 1.1.0-beta.2 gives 1.1.0 in both version keys; escaping
        // keeps the value valid as XML text.
        string v = SecurityElement.Escape(Layout.BundleVersion(version));
        // The executable and icon names must match what Layout.Complete puts in the bundle:
        // Korvalis, the renamed program in Contents/MacOS, and korvalis.icns in
        // Contents/Resources. A change on one side needs the same change on the other.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key>
              <string>en</string>
              <key>CFBundleDisplayName</key>
              <string>Korvalis</string>
              <key>CFBundleExecutable</key>
              <string>Korvalis</string>
              <key>CFBundleIconFile</key>
              <string>korvalis.icns</string>
              <key>CFBundleIdentifier</key>
              <string>com.korvalis.game</string>
              <key>CFBundleInfoDictionaryVersion</key>
              <string>6.0</string>
              <key>CFBundleName</key>
              <string>Korvalis</string>
              <key>CFBundlePackageType</key>
              <string>APPL</string>
              <key>CFBundleShortVersionString</key>
              <string>{v}</string>
              <key>CFBundleVersion</key>
              <string>{v}</string>
              <key>LSApplicationCategoryType</key>
              <string>public.app-category.arcade-games</string>
              <key>LSMinimumSystemVersion</key>
              <string>{MinimumSystem}</string>
              <key>NSHighResolutionCapable</key>
              <true/>
            </dict>
            </plist>

            """;
    }
}
