using System.Buffers.Binary;

namespace Kelvaro.Testing;

/// <summary>
/// Picture files as a download brings them, made in the test: a PNG or JPEG whose header names a size,
/// followed by filler (no picture is ever decoded). Both test projects compile this one file.
/// </summary>
public static class TestImages
{
    /// <summary>A PNG: the signature, an IHDR chunk of the size (8-bit colour), and <paramref name="filler"/> bytes.</summary>
    public static byte[] Png(int width, int height, int filler = 16)
    {
        var file = new byte[8 + 25 + filler];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(8), 13);
        "IHDR"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        file[24] = 8;
        file[25] = 6;
        return file;
    }

    /// <summary>
    /// A JPEG: start of image, an APP0 segment, then a start of frame of the kind <paramref name="frameMarker"/>
    /// (0xC0 baseline, 0xC2 progressive) with the size, and <paramref name="filler"/> bytes.
    /// </summary>
    public static byte[] Jpeg(int width, int height, byte frameMarker = 0xC0, int filler = 16)
    {
        var file = new List<byte> { 0xFF, 0xD8 };
        file.AddRange(new byte[] { 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0 });
        file.AddRange(new byte[] { 0xFF, frameMarker, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3 });
        file.AddRange(new byte[9]);
        file.AddRange(new byte[filler]);
        return file.ToArray();
    }
}
