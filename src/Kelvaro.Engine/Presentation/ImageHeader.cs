using System.Buffers.Binary;

namespace Kelvaro.Engine;

/// <summary>
/// What a picture file's header says: its format and its size in pixels. Only PNG and JPEG are read, and
/// only as far as their size: headless, a picture is never decoded. A file that is neither, or whose header
/// is cut short or names a size of 0, reads as nothing.
/// <code>
/// PNG:  89 50 4E 47 0D 0A 1A 0A, then the IHDR chunk: length, "IHDR", width and height (4 bytes each, big-endian)
/// JPEG: FF D8, then segments (FF, marker, 2-byte length) up to a start of frame (C0 to CF but C4, C8 and CC):
///       precision (1 byte), height and width (2 bytes each, big-endian)
/// </code>
/// </summary>
public readonly record struct ImageHeader(ImageHeader.Format format, int width, int height)
{
    public enum Format
    {
        PNG,
        JPEG,
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The header of a PNG or JPEG file, or null when the bytes are neither or their header does not read.</summary>
    public static ImageHeader? Read(ReadOnlySpan<byte> file)
    {
        if (file.StartsWith(PngSignature))
        {
            return ReadPng(file);
        }
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF)
        {
            return ReadJpeg(file);
        }
        return null;
    }

    private static ImageHeader? ReadPng(ReadOnlySpan<byte> file)
    {
        // The signature (8), the chunk's length (4) and type (4), then width and height.
        if (file.Length < 24 || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(file.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(file.Slice(20, 4));
        return width > 0 && height > 0 ? new ImageHeader(Format.PNG, width, height) : null;
    }

    private static ImageHeader? ReadJpeg(ReadOnlySpan<byte> file)
    {
        var at = 2;
        while (at + 1 < file.Length)
        {
            if (file[at] != 0xFF)
            {
                return null;
            }
            var marker = file[at + 1];
            at += 2;
            if (marker == 0xFF)
            {
                // A fill byte: the marker follows.
                at--;
                continue;
            }
            if (marker is 0x01 or >= 0xD0 and <= 0xD8)
            {
                // Markers that stand alone, with no length.
                continue;
            }
            if (marker is 0xD9 or 0xDA || at + 2 > file.Length)
            {
                // The end of the picture, or its scan, before any frame: no size.
                return null;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at, 2));
            if (length < 2 || at + length > file.Length)
            {
                return null;
            }
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 7)
                {
                    return null;
                }
                var height = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 3, 2));
                var width = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 5, 2));
                return width > 0 && height > 0 ? new ImageHeader(Format.JPEG, width, height) : null;
            }
            at += length;
        }
        return null;
    }
}
