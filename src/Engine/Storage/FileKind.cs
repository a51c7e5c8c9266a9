using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What kind of thing a path names, without following a link or opening it (opening a pipe waits for a writer). The
/// file attributes .NET gives tell a folder and a link but not a device or a pipe from an empty file, so on Unix this
/// asks the runtime's own system library, which every .NET install carries.
/// </summary>
internal static class FileKind
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>True when <paramref name="path"/> exists and is neither a regular file, a folder nor a link: a device, pipe or socket.</summary>
    public static bool IsSpecial(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null)
        {
            return false;
        }
        try
        {
            // The status is a fixed structure of the runtime (flags, then the mode word); generous room for the rest.
            var status = new byte[256];
            return LStat(path, status) == 0 && (BinaryPrimitives.ReadInt32LittleEndian(status.AsSpan(4)) & TypeMask) != RegularType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without it cannot tell; the path is then taken for the regular file it looks like.
            return false;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
