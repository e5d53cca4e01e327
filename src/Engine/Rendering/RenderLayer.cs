namespace Vaultbreak.Engine.Rendering;

/// <summary>
/// Draw pass of a renderer. FirstPerson draws after the world over a cleared depth buffer with
/// the camera's near first-person plane, so the held gun never sinks into walls; Overlay draws last
/// without depth (screen flashes).
/// </summary>
public enum RenderLayer { Default, FirstPerson, Overlay }
