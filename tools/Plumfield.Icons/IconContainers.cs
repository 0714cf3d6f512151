using System.Buffers.Binary;

namespace Plumfield.Tools.Icons;

/// <summary>The Windows (ICO) and macOS (ICNS) icon containers, each image stored as PNG data.</summary>
public static class IconContainers
{
    /// <summary>An ICO file: the directory (6 bytes, then 16 a picture, little-endian) followed by the PNG files.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.OrderBy(i => i.Size).ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(images), "An ICO picture is 1 to 256 pixels wide");
            }
            w.Write((byte)(size == 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list)
        {
            w.Write(png);
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>The ICNS type that holds a PNG of this size, or null for a size the format has no PNG slot for.</summary>
    public static string? IcnsType(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        1024 => "ic10",
        _ => null,
    };

    /// <summary>An ICNS file: "icns" and the total length, then per picture its type, length (with this header) and PNG (big-endian).</summary>
    public static byte[] Icns(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.OrderBy(i => i.Size).ToList();
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var file = new byte[total];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int at = 8;
        foreach (var (size, png) in list)
        {
            string type = IcnsType(size) ?? throw new ArgumentOutOfRangeException(nameof(images), $"ICNS has no PNG slot for {size} pixels");
            for (int i = 0; i < 4; i++)
            {
                file[at + i] = (byte)type[i];
            }
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
