namespace BlastArena.Bench.Fuzz;

/// <summary>What a fuzz input feeds: the content folder, the store file, or the command line.</summary>
internal enum FuzzKind { Content, Store, CommandLine }

/// <summary>
/// A file of a case: a path under the content root (or the data folder) and its bytes; null bytes put a folder there,
/// and a <paramref name="Special"/> of "fifo" or "device" puts a FIFO or a link to a device (/dev/zero) there instead.
/// </summary>
internal sealed record FuzzFile(string Path, byte[]? Bytes, string? Special = null);

/// <summary>
/// One generated input: files laid over the real content or into a fresh data folder, or a command line
/// whose <c>{placeholders}</c> name folders and files of the sandbox.
/// </summary>
internal sealed record FuzzCase(string Name, FuzzKind Kind, string Mutation, IReadOnlyList<FuzzFile> Files, IReadOnlyList<string> Args)
{
    // A folder is written with a marker file in it, since an empty folder does not survive version control.
    const string MutationFile = "mutation.txt", ArgsFile = "args.txt", FilesFolder = "files", FolderMarker = ".folder", SpecialSuffix = ".special";

    /// <summary>Writes the case to <paramref name="folder"/>: its mutation name, its files under files/, its arguments one per line.</summary>
    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(System.IO.Path.Combine(folder, MutationFile), $"{Kind}: {Mutation}\n");
        if (Args.Count > 0) File.WriteAllLines(System.IO.Path.Combine(folder, ArgsFile), Args);
        foreach (var file in Files)
        {
            var path = System.IO.Path.Combine(folder, FilesFolder, file.Path);
            if (file.Special != null)
            {
                // Version control keeps no FIFOs or devices: the file says what to make in its place.
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                File.WriteAllText(path + SpecialSuffix, file.Special);
                continue;
            }
            if (file.Bytes == null)
            {
                Directory.CreateDirectory(path);
                File.WriteAllText(System.IO.Path.Combine(path, FolderMarker), "");
                continue;
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
        }
    }

    /// <summary>Reads a case written by <see cref="Write"/>; the folder's name is the case's name.</summary>
    public static FuzzCase Read(string folder)
    {
        var header = File.ReadAllText(System.IO.Path.Combine(folder, MutationFile)).Trim();
        int colon = header.IndexOf(':');
        var kind = Enum.Parse<FuzzKind>(header[..colon]);
        var files = new List<FuzzFile>();
        var root = System.IO.Path.Combine(folder, FilesFolder);
        if (Directory.Exists(root))
            foreach (var entry in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                bool isFolder = System.IO.Path.GetFileName(entry) == FolderMarker;
                if (entry.EndsWith(SpecialSuffix, StringComparison.Ordinal))
                {
                    files.Add(new FuzzFile(System.IO.Path.GetRelativePath(root, entry[..^SpecialSuffix.Length]).Replace(System.IO.Path.DirectorySeparatorChar, '/'), null, File.ReadAllText(entry).Trim()));
                    continue;
                }
                var relative = System.IO.Path.GetRelativePath(root, isFolder ? System.IO.Path.GetDirectoryName(entry)! : entry).Replace(System.IO.Path.DirectorySeparatorChar, '/');
                files.Add(new FuzzFile(relative, isFolder ? null : File.ReadAllBytes(entry)));
            }
        var argsFile = System.IO.Path.Combine(folder, ArgsFile);
        string[] args = File.Exists(argsFile) ? File.ReadAllLines(argsFile) : [];
        return new FuzzCase(System.IO.Path.GetFileName(folder), kind, header[(colon + 1)..].Trim(), files, args);
    }
}
