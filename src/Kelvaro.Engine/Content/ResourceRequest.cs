namespace Kelvaro.Engine;

/// <summary>A pending <see cref="Resources.LoadAsync"/>: done at the end of the frame after it was asked for.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path)
    {
        Path = path;
    }

    internal string Path { get; }

    /// <summary>The template or asset loaded; null until done, and null when nothing is stored at the path.</summary>
    public object? asset { get; internal set; }
}
