using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Reads one kind of asset file. A content file whose root object has <c>"kind": "K"</c> is read by the
/// reader registered for K; it yields one or more assets, each stored under its <see cref="Asset.path"/>
/// (a manifest of audio clips yields one asset per clip). That path is the file's own (the default when left
/// empty), or lies under the file's folder or its own path ("Sounds/clips" may store "Sounds/Attack_1"): the
/// store finds a path no file has by reading only the files of its folders, so a path elsewhere is a content error
/// and the asset is left out. Files without a kind are object trees.
/// </summary>
/// <param name="path">The file's resource path.</param>
/// <param name="root">The file's root JSON object.</param>
/// <param name="errors">Where a reader reports what it could not read (the content lint shows them).</param>
public delegate IEnumerable<Asset> AssetReader(string path, JsonElement root, IList<string> errors);

/// <summary>The table of asset readers by kind; each engine part registers its own.</summary>
public static class AssetReaders
{
    private static readonly Dictionary<string, AssetReader> readers = new(StringComparer.Ordinal);

    public static void Register(string kind, AssetReader reader) => readers[kind] = reader;

    public static bool TryGet(string kind, out AssetReader reader) => readers.TryGetValue(kind, out reader!);
}
