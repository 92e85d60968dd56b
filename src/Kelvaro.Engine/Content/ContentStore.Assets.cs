using System.Text.Json;

namespace Kelvaro.Engine;

// Assets: an asset file's reader stores its assets by path, and a path looked up reads only the files
// that may hold it (those of its folders, from the content root down).
internal sealed partial class ContentStore
{
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> assetFiles = new(StringComparer.Ordinal);
    // The files of each folder (not below it), in path order, and the folders whose files, or whose whole
    // subtrees, have been read: an asset path is looked up by reading only the files that may hold it.
    private readonly Dictionary<string, List<ContentFile>> filesByFolder = new(StringComparer.Ordinal);
    private readonly HashSet<string> foldersRead = new(StringComparer.Ordinal);
    private readonly HashSet<string> subtreesRead = new(StringComparer.Ordinal);
    // Paths looked for already: a path missed again (a battle may ask each frame) costs one set look-up.
    private readonly HashSet<string> pathsLookedFor = new(StringComparer.Ordinal);

    /// <summary>Groups the indexed files by folder, each folder's in path order, for the asset look-ups.</summary>
    private void GroupByFolder()
    {
        foreach (var file in ordered)
        {
            var folder = ManifestReader.FolderOf(file.Path);
            if (!filesByFolder.TryGetValue(folder, out var inFolder))
            {
                filesByFolder[folder] = inFolder = new List<ContentFile>();
            }
            inFolder.Add(file);
        }
    }

    private Asset? FindAsset(string path)
    {
        if (assets.TryGetValue(path, out var asset))
        {
            return asset;
        }
        // An asset file may store its assets under paths of their own (a manifest of clips), so a path no
        // file has may still name one: read the files that could hold it.
        ReadFilesThatMayHold(path, below: false);
        return assets.GetValueOrDefault(path);
    }

    /// <summary>
    /// Reads every file that can hold an asset at <paramref name="path"/> (with <paramref name="below"/>, also
    /// under it as a folder). A reader stores its assets at its file's path or under the file's folder or path
    /// (a manifest entry at the folder + "/" + its name, and a name may hold '/', as "Icons/Gold" does), so only
    /// the files of the path's folders, from the content root down, can name it, and for a folder those below it.
    /// </summary>
    private void ReadFilesThatMayHold(string path, bool below)
    {
        if (everyFileRead || !(below ? subtreesRead : pathsLookedFor).Add(path))
        {
            return;
        }
        if (below && path.Length == 0)
        {
            ReadEveryFile();
            return;
        }
        for (var folder = ManifestReader.FolderOf(path); ; folder = ManifestReader.FolderOf(folder))
        {
            if (foldersRead.Add(folder) && filesByFolder.TryGetValue(folder, out var inFolder))
            {
                foreach (var file in inFolder)
                {
                    Read(file);
                }
            }
            if (folder.Length == 0)
            {
                break;
            }
        }
        if (below)
        {
            var prefix = path + "/";
            foreach (var file in ordered)
            {
                if (file.Path.StartsWith(prefix, StringComparison.Ordinal))
                {
                    Read(file);
                }
            }
        }
    }

    private void ReadAssets(ContentFile file, JsonElement root, JsonElement kind)
    {
        if (kind.ValueKind != JsonValueKind.String || !AssetReaders.TryGet(kind.GetString()!, out var reader))
        {
            Report(new ContentError(file.File, "kind", $"unknown asset kind {kind.GetRawText()}"));
            return;
        }
        var problems = new List<string>();
        var read = new List<Asset>();
        try
        {
            foreach (var asset in reader(file.Path, root, problems))
            {
                read.Add(asset);
            }
        }
        catch (Exception exception)
        {
            problems.Add($"the {kind.GetString()} reader failed: {exception.Message}");
        }
        foreach (var problem in problems)
        {
            Report(new ContentError(file.File, "", problem));
        }
        foreach (var asset in read)
        {
            if (asset.path.Length == 0)
            {
                asset.path = file.Path;
            }
            if (asset.name.Length == 0)
            {
                asset.name = asset.path[(asset.path.LastIndexOf('/') + 1)..];
            }
            if (!IsWithin(asset.path, file.Path))
            {
                // A look-up reads only the files of the asked path's folders, which could never find it.
                Report(new ContentError(file.File, "", $"the asset path '{asset.path}' lies outside the file's folder"));
            }
            else if (!assets.TryAdd(asset.path, asset))
            {
                Report(new ContentError(file.File, "", $"the asset path '{asset.path}' is already taken"));
            }
            else
            {
                assetFiles[asset.path] = file.File;
            }
        }
        file.Kind = FileKind.Asset;
    }

    /// <summary>True when an asset path is the file's own, or under its folder or its own path.</summary>
    private static bool IsWithin(string assetPath, string filePath)
    {
        var folder = ManifestReader.FolderOf(filePath);
        return folder.Length == 0 || assetPath == filePath
            || (assetPath.Length > folder.Length && assetPath[folder.Length] == '/' && assetPath.StartsWith(folder, StringComparison.Ordinal));
    }
}
