using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>Registers the readers of the platform's asset kinds when the engine is loaded.</summary>
internal static class PlatformAssetReaders
{
    // A module initializer runs before any engine code, so the content loader finds the term table reader
    // without anyone having to touch the Localization class first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own readers before any content is read.")]
    internal static void Register() => AssetReaders.Register(LocalizationTable.Kind, LocalizationTable.Read);
}
