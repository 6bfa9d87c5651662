using System.Globalization;
using System.Text.Json;

namespace BlastArena.Desktop;

/// <summary>
/// The window as the player left it (its size and position while not full screen, and whether it
/// was full screen), and the frame cap, kept in <c>settings.json</c> beside the store:
/// <c>{"width": 540, "height": 960, "x": 370, "y": 32, "fullScreen": false, "maxFps": 60}</c>.
/// Every key may be left out; x and y together. The file is replaced whole on each save.
/// </summary>
public sealed record WindowSettings
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FileName = "settings.json";
    /// <summary>Smallest window, in pixels.</summary>
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>Largest window side, in pixels: the largest screen a recording may hold, since a replay opens at it.</summary>
    public const int MaxSide = BlastArena.Engine.Input.InputScript.MaxScreenSide;
    const int MaxFpsLimit = 1000;

    /// <summary>Width of the window's drawing area in pixels when not full screen.</summary>
    public int Width { get; init; } = 540;
    /// <summary>Height of the window's drawing area in pixels when not full screen.</summary>
    public int Height { get; init; } = 960;
    /// <summary>Left edge of the window on the desktop when not full screen; null: where the platform puts a new window.</summary>
    public int? X { get; init; }
    /// <summary>Top edge of the window on the desktop; null with <see cref="X"/>.</summary>
    public int? Y { get; init; }
    /// <summary>The window covers its monitor.</summary>
    public bool FullScreen { get; init; }
    /// <summary>Most frames per second in play (0: no cap); null: the display's refresh rate, or 60.</summary>
    public int? MaxFps { get; init; }

    /// <summary>
    /// Reads <c>settings.json</c> in <paramref name="dataDir"/>; no file gives the defaults. A file that
    /// cannot be read as settings is moved aside to <c>settings.json.corrupt</c> with one line on
    /// <paramref name="warnings"/>, and the defaults are used.
    /// </summary>
    public static WindowSettings Load(string dataDir, TextWriter warnings)
    {
        string path = Path.Combine(dataDir, FileName);
        string text;
        // Opening a FIFO waits for a writer: anything but a regular file is left as it is.
        if (Engine.Services.FileKind.NotRegular(path) is { } kind)
        {
            warnings.WriteLine($"warning: the window settings '{path}' is {kind}, not a regular file; the window opens at its default size");
            return new WindowSettings();
        }
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"warning: the window settings '{path}' cannot be read ({e.Message}); the window opens at its default size");
            return new WindowSettings();
        }
        if (Parse(text, out var settings) is not { } problem) return settings;
        string aside = path + ".corrupt";
        try
        {
            File.Move(path, aside, overwrite: true);
            warnings.WriteLine($"warning: the window settings '{path}' are corrupt ({problem}); moved to '{aside}', the window opens at its default size");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"warning: the window settings '{path}' are corrupt ({problem}) and could not be moved aside ({e.Message}); the window opens at its default size");
        }
        return new WindowSettings();
    }

    /// <summary>Writes the settings to <c>settings.json</c> in <paramref name="dataDir"/> through <see cref="Engine.Services.AtomicFile"/>: the file is the old one or the new one, never a part; a failure is one line on <paramref name="warnings"/>.</summary>
    public void Save(string dataDir, TextWriter warnings)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            Engine.Services.AtomicFile.WriteText(path, Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"warning: the window settings could not be saved to '{path}': {e.Message}");
        }
    }

    void Write(TextWriter writer)
    {
        var c = CultureInfo.InvariantCulture;
        writer.Write(string.Create(c, $"{{\n  \"width\": {Width},\n  \"height\": {Height},\n"));
        if (X is int x && Y is int y) writer.Write(string.Create(c, $"  \"x\": {x},\n  \"y\": {y},\n"));
        if (MaxFps is int fps) writer.Write(string.Create(c, $"  \"maxFps\": {fps},\n"));
        writer.Write($"  \"fullScreen\": {(FullScreen ? "true" : "false")}\n}}\n");
    }

    /// <summary>Null and the settings, or why the text is not settings.</summary>
    static string? Parse(string text, out WindowSettings settings)
    {
        settings = new WindowSettings();
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return $"not JSON: {e.Message}"; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object, found {root.ValueKind.ToString().ToLowerInvariant()}";
            int width = settings.Width, height = settings.Height;
            int? x = null, y = null, maxFps = null;
            bool fullScreen = false;
            foreach (var p in root.EnumerateObject())
            {
                string? problem = null;
                switch (p.Name)
                {
                    case "width": problem = Int(p, MinWidth, MaxSide, ref width); break;
                    case "height": problem = Int(p, MinHeight, MaxSide, ref height); break;
                    case "x": problem = Int(p, -MaxSide, MaxSide, ref x); break;
                    case "y": problem = Int(p, -MaxSide, MaxSide, ref y); break;
                    case "maxFps": problem = Int(p, 0, MaxFpsLimit, ref maxFps); break;
                    case "fullScreen":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) fullScreen = p.Value.GetBoolean();
                        else problem = $"\"fullScreen\" is {p.Value.GetRawText()}, not true or false";
                        break;
                        // Any other key is one of a later version: kept out of the way, not an error.
                }
                if (problem != null) return problem;
            }
            if (x.HasValue != y.HasValue) return "\"x\" and \"y\" come together";
            settings = new WindowSettings { Width = width, Height = height, X = x, Y = y, FullScreen = fullScreen, MaxFps = maxFps };
        }
        return null;
    }

    static string? Int(JsonProperty p, int min, int max, ref int? value)
    {
        int v = 0;
        var problem = Int(p, min, max, ref v);
        if (problem == null) value = v;
        return problem;
    }

    static string? Int(JsonProperty p, int min, int max, ref int value)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) return $"\"{p.Name}\" is {p.Value.GetRawText()}, not a whole number";
        if (v < min || v > max) return $"\"{p.Name}\" is {v}, outside {min}..{max}";
        value = v;
        return null;
    }
}
