using System.Buffers.Binary;

namespace Torvane.Package;

/// <summary>
/// What a macOS executable's load commands say: the oldest macOS it runs on (for the bundle's
/// Info.plist) and whether it carries a code signature (an arm64 Mac refuses to start native
/// code without one, ad hoc or real).
/// </summary>
internal sealed record MachOInfo(string? MinimumSystemVersion, bool IsSigned)
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint CodeSignature = 0x1d;
    private const uint VersionMinMacOS = 0x24;
    private const uint BuildVersion = 0x32;

    /// <summary>Reads the 64-bit Mach-O file at <paramref name="path"/>; null when it is not one.</summary>
    public static MachOInfo? Read(string path)
    {
        using var file = File.OpenRead(path);
        var header = new byte[32];
        if (file.Read(header) != header.Length || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic64)
            return null;
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(16));
        var size = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(20));
        if (size > 1 << 20)
            return null;
        var commands = new byte[size];
        if (file.Read(commands) != commands.Length)
            return null;
        string? minimum = null;
        var signed = false;
        var at = 0;
        for (var i = 0; i < count && at + 8 <= commands.Length; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(commands.AsSpan(at));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(commands.AsSpan(at + 4));
            if (length < 8 || at + length > commands.Length)
                break;
            if (command == CodeSignature)
                signed = true;
            else if (command == BuildVersion && length >= 16)
                minimum ??= Version(BinaryPrimitives.ReadUInt32LittleEndian(commands.AsSpan(at + 12)));
            else if (command == VersionMinMacOS && length >= 12)
                minimum ??= Version(BinaryPrimitives.ReadUInt32LittleEndian(commands.AsSpan(at + 8)));
            at += length;
        }
        return new MachOInfo(minimum, signed);
    }

    // X.Y.Z packed as xxxx.yy.zz.
    private static string Version(uint packed) =>
        (packed & 0xff) == 0 ? $"{packed >> 16}.{(packed >> 8) & 0xff}" : $"{packed >> 16}.{(packed >> 8) & 0xff}.{packed & 0xff}";
}
