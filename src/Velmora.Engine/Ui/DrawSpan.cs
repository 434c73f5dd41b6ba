using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>The quads one graphic wrote into a draw list, their box on the screen and the texture they share (null when mixed).</summary>
internal readonly record struct DrawSpan(int Start, int End, UiRect Bounds, Texture? Texture, Material? Material);
