namespace BlastArena.Engine.Assets;

/// <summary>Confinement of content paths to the content root, symbolic links included.</summary>
internal static class ContentPaths
{
    const int MaxLinkHops = 40;

    /// <summary>What is wrong with the spelling of a content path ("Data/Level3"), or null when it is a plain relative path.</summary>
    public static string? SpellingProblem(string path)
    {
        if (path.Length == 0) return "the path is empty";
        if (path.Contains('\\')) return "backslashes are not allowed; separate folders with '/'";
        if (path.Contains('\0')) return "the path contains a NUL character";
        if (path[0] == '/' || Path.IsPathRooted(path)) return "absolute paths are not allowed; content paths are relative to the content root";
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..") return "'..' segments are not allowed; content paths stay inside the content root";
            if (segment.Length == 0 || segment == ".") return "empty or '.' path segments are not allowed";
        }
        return null;
    }

    /// <summary>The path with every symbolic link along it resolved; parts that do not exist are kept as written.</summary>
    public static string RealPath(string path) => RealPath(Path.GetFullPath(path), 0);

    /// <summary>True when <paramref name="realPath"/> is <paramref name="realRoot"/> or lies below it.</summary>
    public static bool IsInside(string realPath, string realRoot)
    {
        var root = Path.TrimEndingDirectorySeparator(realRoot);
        return realPath == root || realPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    static string RealPath(string full, int hops)
    {
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget != null)
            {
                if (hops >= MaxLinkHops) throw new IOException($"too many symbolic links at {next}");
                // The final target may itself sit below linked folders, so its path is resolved again.
                var target = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
                next = RealPath(Path.GetFullPath(target.FullName), hops + 1);
            }
            current = next;
        }
        return current;
    }
}
