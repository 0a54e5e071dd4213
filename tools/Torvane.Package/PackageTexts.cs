/*
 * Supplies the wording of the generated text files, which PackageLayout places in the archives as
 * UTF-8 bytes. The Linux pair work together: the install script copies the packaged menu entry
 * without its Exec and Icon lines, then appends its own at the end with absolute paths. That works
 * while the entry has a single group, so a second group added below would receive those keys
 * instead. Nothing here reads the disk or keeps state; versions, file names and the target come in
 * as arguments.
 */
using System.Security;

namespace Torvane.Package;

/// <summary>The text files the packages carry besides the game.</summary>
internal static class PackageTexts
{
    /// <summary>
    /// Goes into the plist unescaped, unlike the arguments of InfoPlist, so it must hold no &amp;
    /// or &lt;.
    /// </summary>
    public const string Title = "Torvane";
    /// <summary>
    /// Must stay on one line: it becomes the value of Comment= in the menu entry, where a line
    /// break would start a line that is not a key.
    /// </summary>
    public const string Summary = "Slide through the dungeon, play your cards, reach the portal.";
    /// <summary>
    /// macOS knows an application by this identifier, so a changed value makes the next release a
    /// different application to the system.
    /// </summary>
    public const string BundleIdentifier = "org.torvane.Torvane";

    /// <summary>The menu entry of the Linux package. <c>install.sh</c> writes a copy with the
    /// folder's absolute paths into the user's applications.</summary>
    public static string DesktopEntry(string exec, string icon) => $"""
        [Desktop Entry]
        Type=Application
        Name={Title}
        GenericName=Dungeon deck-builder
        Comment={Summary}
        Exec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;CardGame;StrategyGame;
        Keywords=dungeon;cards;deck;roguelike;
        StartupWMClass={Title}

        """;

    /// <summary>Adds the game to the user's applications menu, pointing at the folder it runs from.</summary>
    public const string InstallScript = """
        #!/bin/sh
        # Adds Torvane to this user's applications menu, started from this folder (move the folder
        # first if it should live elsewhere; run this again after moving it).
        # Remove it again with: rm "${XDG_DATA_HOME:-$HOME/.local/share}/applications/torvane.desktop"
        set -eu
        here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        icons="$data/icons/hicolor/256x256/apps"
        mkdir -p "$data/applications" "$icons"
        cp "$here/torvane.png" "$icons/torvane.png"
        # A path in Exec is quoted, with \ " ` $ escaped, and every \ doubled again for the file's own escapes.
        exec_path=$(printf '%s' "$here/torvane" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
        sed -e "/^Exec=/d" -e "/^Icon=/d" "$here/torvane.desktop" > "$data/applications/torvane.desktop.new"
        printf 'Exec="%s"\nIcon=%s\n' "$exec_path" "$icons/torvane.png" >> "$data/applications/torvane.desktop.new"
        mv "$data/applications/torvane.desktop.new" "$data/applications/torvane.desktop"
        command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
        echo "Torvane is now in your applications menu."

        """;

    /// <summary>
    /// The executable and icon names must match the files PackageLayout puts under Contents/MacOS
    /// and Contents/Resources; it passes the same values for both uses. Arguments are escaped for
    /// XML, so "a&amp;b" becomes "a&amp;amp;b". The closing quotes set the indentation that is
    /// stripped, which leaves the XML declaration at the very start of the text, where XML requires
    /// it.
    /// </summary>
    public static string InfoPlist(string version, string executable, string iconFile, string minimumSystem) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key>
          <string>en</string>
          <key>CFBundleDisplayName</key>
          <string>{Title}</string>
          <key>CFBundleExecutable</key>
          <string>{SecurityElement.Escape(executable)}</string>
          <key>CFBundleIconFile</key>
          <string>{SecurityElement.Escape(iconFile)}</string>
          <key>CFBundleIdentifier</key>
          <string>{BundleIdentifier}</string>
          <key>CFBundleInfoDictionaryVersion</key>
          <string>6.0</string>
          <key>CFBundleName</key>
          <string>{Title}</string>
          <key>CFBundlePackageType</key>
          <string>APPL</string>
          <key>CFBundleShortVersionString</key>
          <string>{SecurityElement.Escape(version)}</string>
          <key>CFBundleVersion</key>
          <string>{SecurityElement.Escape(version)}</string>
          <key>LSApplicationCategoryType</key>
          <string>public.app-category.card-games</string>
          <key>LSMinimumSystemVersion</key>
          <string>{SecurityElement.Escape(minimumSystem)}</string>
          <key>NSHighResolutionCapable</key>
          <true/>
        </dict>
        </plist>

        """;

    /// <summary>The short read-me beside the game in every package.</summary>
    public static string ReadMe(PackageTarget target, string version)
    {
        // The last arm serves macOS and would also catch any kind added later, so a new kind needs
        // its own arm here. The data folders are plain text, not asked of the game, and have to be
        // kept in step with where it saves.
        var (start, data) = target.Kind switch
        {
            PackageKind.LinuxFolder => (
                "Start it with ./torvane in this folder (or double-click it). ./install.sh adds it to\nyour applications menu.",
                "$XDG_DATA_HOME/Torvane (usually ~/.local/share/Torvane)"),
            PackageKind.WindowsFolder => (
                "Double-click Torvane.exe. If Windows SmartScreen says it protected your PC, choose\n\"More info\", then \"Run anyway\".",
                "%APPDATA%\\Torvane"),
            _ => (
                "Drag Torvane.app into Applications and open it. The first time, macOS may refuse an app\nfrom an unidentified developer: right-click (or Control-click) Torvane.app, choose Open,\nthen Open again.",
                "~/Library/Application Support/Torvane"),
        };
        // Line endings are made uniform last, over the finished text, because they come both from
        // this source file and from the \n inside the inserted instructions: CRLF for Windows, LF
        // otherwise.
        return $"""
            Torvane {version}
            {Summary}

            {start}

            Swipe (drag with the mouse), or use the arrow keys or W A S D, to slide the hero.
            F11 or Alt+Enter switches fullscreen. F12 saves a screenshot.

            Your best stage, settings, screenshots and the log of the last session are kept in
            {data}
            (set TORVANE_DATA_DIR to use another folder). Deleting the game leaves them there;
            delete that folder too to remove everything.

            """.ReplaceLineEndings(target.Kind == PackageKind.WindowsFolder ? "\r\n" : "\n");
    }
}
