using Engine;

namespace Tessel.Game.Investigation;

/// <summary>Marker templates may carry it; the marker fades itself, so this has no per-frame step.</summary>
public sealed class SymptomMarkerRayFade : Behaviour { }
