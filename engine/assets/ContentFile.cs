using System.Text;
using BlastArena.Engine.Services;

namespace BlastArena.Engine.Assets;

/// <summary>
/// Reading one content file from disk. Content is read only from regular files of at most
/// <see cref="MaxBytes"/> bytes: a FIFO would wait for a writer forever, a device or a huge file
/// would take the game's memory and time; text must be valid UTF-8, so a name is never silently altered.
/// </summary>
public static class ContentFile
{
    /// <summary>Largest content file, in bytes (2 MiB, over ten times the largest scene): loading and <c>check</c> stay within a few seconds.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes; a file that is not regular, is too large or cannot be read is a <see cref="ContentException"/> naming <paramref name="name"/>.</summary>
    public static byte[] ReadBytes(string file, string name)
    {
        if (FileKind.NotRegular(file) is { } kind) throw new ContentException($"{name}: {file} is {kind}, not a regular file");
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) throw new ContentException($"{name}: {stream.Length} bytes; a content file may hold at most {MaxBytes} bytes (2 MiB)");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{name}: cannot read {file}: {e.Message}");
        }
    }

    /// <summary>The file as text (a leading byte order mark dropped); bytes that are not UTF-8 are a <see cref="ContentException"/> at their offset.</summary>
    public static string ReadText(string file, string name)
    {
        var bytes = ReadBytes(file, name);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try { return strict.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException e)
        {
            throw new ContentException($"{name}: not UTF-8 text (invalid bytes at byte {start + e.Index + 1}); save the file as UTF-8");
        }
    }
}
