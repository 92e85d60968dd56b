namespace Kelvaro.Engine;

/// <summary>Draws a mesh (a 3D text's glyphs, a backdrop quad); its box is the declared one.</summary>
public sealed class MeshRenderer : Renderer
{
}
