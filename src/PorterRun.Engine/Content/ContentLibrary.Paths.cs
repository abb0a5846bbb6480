namespace PorterRun.Engine.Content;

// Content paths: checking them, finding their files, finding the shipped content folder.
public sealed partial class ContentLibrary
{
    /// <summary>The content folder shipped with the game: "content" next to the binaries, else
    /// the first "content" folder found going up from the working directory (a run from the
    /// repository). A content folder is one holding Resources/ or StreamingAssets/.</summary>
    /// <exception cref="DirectoryNotFoundException">when there is none.</exception>
    public static string FindContentRoot(string? binariesFolder = null, string? workingFolder = null)
    {
        binariesFolder ??= AppContext.BaseDirectory;
        workingFolder ??= Environment.CurrentDirectory;
        return TryFindContentRoot(binariesFolder, workingFolder)
            ?? throw new DirectoryNotFoundException(
                $"no content folder (with Resources/ or StreamingAssets/) next to the binaries in \"{binariesFolder}\" or above \"{workingFolder}\"");
    }

    /// <summary><see cref="FindContentRoot"/>, or null when there is none.</summary>
    public static string? TryFindContentRoot(string? binariesFolder = null, string? workingFolder = null)
    {
        var beside = Path.Combine(binariesFolder ?? AppContext.BaseDirectory, "content");
        if (IsContentFolder(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(workingFolder ?? Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContentFolder(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsContentFolder(string dir) =>
        Directory.Exists(Path.Combine(dir, "Resources")) || Directory.Exists(Path.Combine(dir, "StreamingAssets"));

    /// <summary>The path itself when it is a valid content path; throws <see cref="ContentException"/> otherwise.</summary>
    internal static string CheckPath(string path) =>
        TryCheckPath(path, out var key, out var problem) ? key : throw new ContentException(problem);

    /// <summary>Content paths stay inside Resources/: relative, '/'-separated, no empty, "." or
    /// ".." segments, no backslash and no ':' (drive letters, streams).</summary>
    internal static bool TryCheckPath(string? path, out string key, out string problem)
    {
        key = path ?? "";
        problem = "";
        if (string.IsNullOrEmpty(path)) problem = "a content path is required, got an empty one";
        else if (path.Contains('\\')) problem = $"content path \"{path}\" contains a backslash: separate folders with '/'";
        else if (path[0] == '/' || Path.IsPathRooted(path) || path.Contains(':'))
            problem = $"content path \"{path}\" is absolute: content paths are relative to Resources/";
        else if (path.Contains('\0')) problem = $"content path \"{path}\" contains a NUL character";
        else
        {
            foreach (var segment in path.Split('/'))
            {
                if (segment.Length == 0) { problem = $"content path \"{path}\" has an empty segment"; break; }
                if (segment is "." or "..") { problem = $"content path \"{path}\" has a \"{segment}\" segment: content paths stay inside Resources/"; break; }
            }
        }
        return problem.Length == 0;
    }

    /// <summary>The file for a content path, or null. Two files of different kinds at one path
    /// are an error, except a sheet and its PNG.</summary>
    private (ContentKind kind, string fullPath)? FindFile(string key)
    {
        var stem = Path.Combine(ResourcesFolder, key);
        (ContentKind kind, string fullPath)? found = null;
        List<string>? clash = null;
        foreach (var (kind, extension) in ContentKinds.All)
        {
            var candidate = stem + extension;
            if (!File.Exists(candidate)) continue;
            CheckConfined(key, candidate);
            if (FileKind.NotRegular(candidate) is { } what)
                throw new ContentException($"is {what}, not a regular file: content files are plain files", Display(candidate));
            if (found is null) { found = (kind, candidate); continue; }
            if (found.Value.kind == ContentKind.Sheet && kind == ContentKind.Png) continue;
            (clash ??= [Display(found.Value.fullPath)]).Add(Display(candidate));
        }
        if (clash is not null)
            throw new ContentException($"content path \"{key}\" is ambiguous: {string.Join(", ", clash)}");
        return found;
    }

    /// <summary>A content file reached through a symbolic link (the file or a folder on its way)
    /// must still lie inside the content folder, as a path with ".." may not leave it.</summary>
    private void CheckConfined(string key, string candidate)
    {
        if (!HasLinkOnTheWay(candidate)) return;
        var real = RealPath(candidate);
        var root = RealPath(Root) ?? Root;
        if (real is null || !real.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException($"content path \"{key}\" is a symbolic link to {real ?? "a file that cannot be resolved"}, outside the content folder: content stays inside it", Display(candidate));
    }

    private bool HasLinkOnTheWay(string candidate)
    {
        for (var p = candidate; p is not null && p.Length > ResourcesFolder.Length; p = Path.GetDirectoryName(p))
            if (new FileInfo(p).LinkTarget is not null) return true;
        return new DirectoryInfo(ResourcesFolder).LinkTarget is not null;
    }

    /// <summary>The path with every link resolved, or null when it cannot be.</summary>
    private static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
        var resolved = Native.realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try { return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(resolved); }
        finally { Native.free(resolved); }
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
        internal static extern IntPtr realpath([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "free")]
        internal static extern void free(IntPtr p);
    }

    /// <summary>A file as messages name it: relative to the content folder, with '/'.</summary>
    private string Display(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');
}
