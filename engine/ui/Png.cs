/*
 * Converts between PNG bytes and RGBA pixels, top row first, in both directions. Read walks the
 * chunks in one pass, gathering the header, the palette and the compressed data, then inflates it
 * all and takes each row through Unfilter and Expand. Rows must be decoded from top to bottom,
 * because a row's filter can refer to the decoded row above it. Write goes the other way with the
 * simplest choices, RGBA and no row filter, and passes each chunk through WriteChunk, which adds
 * the length and the checksum. The only shared state is the checksum table, which is not changed
 * once built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BlastArena.Engine.Ui;

/// <summary>
/// Reads PNG images into RGBA textures: 8-bit grey, grey with alpha, RGB, RGBA and palette
/// images (with transparency), not interlaced. Anything else is an <see cref="InvalidDataException"/>
/// naming the file and what it holds. Writes 8-bit RGBA images, so that pictures made headless need no window.
/// </summary>
public static class Png
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes <paramref name="data"/>; <paramref name="fileName"/> names the file in errors.</summary>
    public static Texture Read(ReadOnlySpan<byte> data, string fileName)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw Bad(fileName, "not a PNG file");
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        // Image data may be split over several IDAT chunks that form one zlib stream, so the
        // pieces are joined here and inflated only after the loop.
        using var compressed = new MemoryStream();
        for (int pos = 8; ;)
        {
            // Twelve bytes is the smallest chunk: four each for length, kind and checksum, around
            // an empty body. Running out of data before IEND therefore ends here as an error.
            if (pos + 12 > data.Length) throw Bad(fileName, "the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (length < 0 || pos + 12 + length > data.Length) throw Bad(fileName, "a chunk runs past the end of the file");
            var kind = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, length);
            pos += 12 + length;
            if (kind.SequenceEqual("IHDR"u8))
            {
                // The checks below read up to body[12], so a shorter header has to be refused
                // first.
                if (length < 13) throw Bad(fileName, "the header chunk is too short");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colourType = body[9];
                // The upper limit also keeps the buffer sizes below within an int: 8192 × 8192 × 4
                // is 268,435,456 bytes.
                if (width is <= 0 or > 8192 || height is <= 0 or > 8192) throw Bad(fileName, $"size {width} × {height} is outside 1..8192");
                if (depth != 8) throw Bad(fileName, $"{depth}-bit channels (only 8-bit images are read)");
                if (colourType is not (0 or 2 or 3 or 4 or 6)) throw Bad(fileName, $"unknown colour type {colourType}");
                if (body[12] != 0) throw Bad(fileName, "an interlaced image (save it without interlacing)");
            }
            else if (kind.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (kind.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (kind.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (kind.SequenceEqual("IEND"u8)) break;
        }
        // colourType is still -1 only if no IHDR chunk was met before IEND.
        if (colourType < 0) throw Bad(fileName, "no header chunk");
        if (colourType == 3 && palette == null) throw Bad(fileName, "a palette image without a palette");

        // Bytes per pixel as stored in the file; a palette pixel is a single index byte. An RGB
        // image 5 pixels wide has a stride of 15, and each row takes 16 bytes in raw because its
        // filter number comes first.
        int channels = colourType switch { 0 => 1, 4 => 2, 2 => 3, 3 => 1, _ => 4 };
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            // ReadExactly throws EndOfStreamException when the stream holds fewer bytes than the
            // header's size calls for, so a truncated image is reported as damaged rather than
            // decoded in part.
            inflate.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw Bad(fileName, $"damaged image data ({e.Message})");
        }

        var rgba = new byte[width * height * 4];
        // The row above the first one counts as all zeros, which a new array already is. After
        // each row the two buffers swap, so the decoded row becomes previous and the older one is
        // overwritten.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            Unfilter(filter, line, previous, channels, fileName);
            Expand(line, rgba.AsSpan(y * width * 4, width * 4), colourType, palette, paletteAlpha);
            (previous, line) = (line, previous);
        }
        return Texture.FromPixels(width, height, rgba);
    }

    /// <summary>
    /// Encodes <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/> pixels, four bytes each, top row
    /// first) as an 8-bit RGBA PNG file; a size outside 1..8192 or pixels of the wrong length are an <see cref="ArgumentException"/>.
    /// </summary>
    public static byte[] Write(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width is <= 0 or > 8192 || height is <= 0 or > 8192) throw new ArgumentException($"a PNG of {width} × {height} pixels: each side must be 1..8192");
        // The size check has to come first, since it keeps this product from overflowing.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"a PNG of {width} × {height} pixels needs {width * height * 4} bytes of RGBA, not {rgba.Length}");
        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        // Bytes 10 to 12 (compression, filter method, interlacing) are not written above and must
        // be zero; Read refuses a file whose byte 12 is anything else.
        WriteChunk(file, "IHDR"u8, header);
        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before data is measured, because closing it writes
            // the last block and the zlib checksum; leaveOpen keeps data usable afterwards.
            using (var deflate = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    deflate.WriteByte(0);   // row filter: none
                    deflate.Write(rgba.Slice(y * width * 4, width * 4));
                }
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            WriteChunk(file, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes length, kind, body and checksum in that order, numbers big-endian. The length counts
    /// the body alone, while the checksum covers kind and body.
    /// </summary>
    static void WriteChunk(Stream file, ReadOnlySpan<byte> kind, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        file.Write(kind);
        file.Write(body);
        // The checksum starts from all ones, runs over the kind, continues over the body from that
        // result, and is inverted once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(uint.MaxValue, kind), body));
        file.Write(word);
    }

    // The chunk checksum: CRC-32 over the chunk's kind and body, the table built once.
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Each entry is what eight single-bit steps, lowest bit first, make of one byte value. For
    /// 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Advances a running checksum without the starting value or the final inversion, so that calls
    /// can be chained over separate spans.
    /// </summary>
    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Restores a row in place from left to right, so line[i - bpp] is already decoded when it is
    /// needed. Neighbours left of the first pixel count as 0, and sums wrap at 256: with filter 3,
    /// a = 100, b = 51 and a stored 200, the result is 200 + 75 = 275, kept as 19.
    /// </summary>
    static void Unfilter(int filter, byte[] line, byte[] previous, int bpp, string fileName)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw Bad(fileName, $"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For a = 50,
    /// b = 80, c = 60 the estimate is 70 and the distances are 20, 10 and 10, so b wins. Changing
    /// the tie order would decode pixels wrongly.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Turns one unfiltered row into RGBA; grey is repeated over the three colours, and types
    /// without alpha become opaque.
    /// </summary>
    static void Expand(byte[] line, Span<byte> rgba, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        for (int x = 0; x < rgba.Length / 4; x++)
        {
            var o = rgba.Slice(x * 4, 4);
            switch (colourType)
            {
                case 0: o[0] = o[1] = o[2] = line[x]; o[3] = 255; break;
                case 4: o[0] = o[1] = o[2] = line[x * 2]; o[3] = line[x * 2 + 1]; break;
                case 2: o[0] = line[x * 3]; o[1] = line[x * 3 + 1]; o[2] = line[x * 3 + 2]; o[3] = 255; break;
                case 6: line.AsSpan(x * 4, 4).CopyTo(o); break;
                // Only type 3 gets here, as Read has refused the unknown types and a missing
                // palette. An index past the palette gives black: with 6 palette bytes, index 1 is
                // the last that fits. The alpha list may be shorter than the palette, and entries
                // beyond it are opaque.
                default:
                    int i = line[x];
                    if (i * 3 + 2 < palette!.Length) { o[0] = palette[i * 3]; o[1] = palette[i * 3 + 1]; o[2] = palette[i * 3 + 2]; }
                    else o[0] = o[1] = o[2] = 0;
                    o[3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                    break;
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and can use
    /// it in a switch arm.
    /// </summary>
    static InvalidDataException Bad(string fileName, string what) => new($"{fileName}: cannot read this PNG: {what}.");
}
