using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;
using BlastArena.Engine.Ui;

namespace BlastArena.Engine.Worlds;

// Reading the content again while the world runs (a window run's --watch).
public sealed partial class World
{
    /// <summary>
    /// Reads every content file again, checked as <c>check</c> checks them, and when none has an error makes what it
    /// read the world's content and loads <paramref name="scene"/> from it in place of everything not kept across
    /// loads, as <see cref="Scene.Load"/> does. When any file has an error the world is left as it was, playing on
    /// with its last good content, and the errors are logged once each and returned, each line as <c>check</c> prints
    /// it (file, object, field); empty means reloaded. The old content's sprites end with the old scene (their
    /// textures are destroyed). Call between frames, never inside a hook.
    /// </summary>
    public IReadOnlyList<string> ReloadContent(string scene)
    {
        MakeCurrent();
        var checking = new ReloadLog(log);
        var fresh = new ContentLibrary(content.Root, new LogHub([checking]));
        var errors = ContentTools.CheckAll(fresh);
        if (errors.Count == 0)
        {
            // The check read every file, so this is the cached scene, or the error of a scene file that is gone.
            try { fresh.Load<Template>(scene); }
            catch (ContentException e) { errors = e.Errors; }
        }
        checking.Quiet = false;
        if (errors.Count > 0)
        {
            foreach (var line in errors) log.Write(LogLevel.Error, line);
            return errors;
        }
        var old = content;
        content = fresh;
        physicsLayers = null;
        Scenes.Scene.Load(scene);
        // The scene that showed the old content's pictures is gone: ending them lets the host free its copies of them.
        foreach (var asset in old.Loaded)
            if (asset is Sprite sprite) sprite.Texture.Destroy();
        return [];
    }

    /// <summary>The new content's log: while the check runs it keeps back the errors, which a failing file reports once for itself and again for each file using it.</summary>
    sealed class ReloadLog(LogHub world) : ILogSink
    {
        public bool Quiet = true;

        public void Write(LogLevel level, string text)
        {
            if (level != LogLevel.Error || !Quiet) world.Write(level, text);
        }
    }
}
