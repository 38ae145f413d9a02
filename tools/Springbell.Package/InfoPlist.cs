/*
 * Produces the text of the bundle's Info.plist and parses plist text back into keys and values.
 * PackageLayout.Lay calls Write with the bundle id, version and executable name, and saves the
 * result inside the app bundle. ReadStrings takes the XML as text and keeps no state, so it does
 * not depend on Write having run.
 */
using System.Security;

namespace Springbell.Package;

/// <summary>The macOS bundle's Info.plist: what Finder and the Dock read to start the game and show its icon.</summary>
internal static class InfoPlist
{
    /// <summary>
    /// PackageLayout.Lay uses this name for the source in content/Icon as well as for the copy in
    /// the bundle, so changing it means renaming the source file too.
    /// </summary>
    public const string IconFile = "springbell.icns";
    /// <summary>The oldest macOS that .NET 10 is supported on.</summary>
    public const string MinimumSystem = "14.0";

    public static string Write(string bundleId, string version, string executable)
    {
        // Values passed in may hold XML characters: an unescaped "&" in the bundle id would make
        // the plist malformed.
        static string E(string s) => SecurityElement.Escape(s);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key><string>zh_CN</string>
              <key>CFBundleDisplayName</key><string>Springbell</string>
              <key>CFBundleExecutable</key><string>{E(executable)}</string>
              <key>CFBundleIconFile</key><string>{IconFile}</string>
              <key>CFBundleIdentifier</key><string>{E(bundleId)}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>CFBundleName</key><string>Springbell</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{E(version)}</string>
              <key>CFBundleVersion</key><string>{E(version)}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
              <key>LSMinimumSystemVersion</key><string>{MinimumSystem}</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }

    /// <summary>The string values of a plist's top dictionary, by key (what the checks read back).</summary>
    public static Dictionary<string, string> ReadStrings(string xml)
    {
        // The DOCTYPE names Apple's DTD: it is skipped, never fetched.
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null };
        using var reader = System.Xml.XmlReader.Create(new StringReader(xml), settings);
        var doc = System.Xml.Linq.XDocument.Load(reader);
        var dict = doc.Root?.Element("dict") ?? throw new PackageException("Info.plist has no top <dict>");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string? key = null;
        foreach (var e in dict.Elements())
        {
            // Keys and values are siblings in a plist dict, so a key is held until the next
            // element. A string is stored under it, a repeated key overwriting the earlier value;
            // any other type only clears it, so NSHighResolutionCapable with its true element adds
            // nothing.
            if (e.Name == "key") key = e.Value;
            else if (key != null)
            {
                if (e.Name == "string") values[key] = e.Value;
                key = null;
            }
        }
        return values;
    }
}
