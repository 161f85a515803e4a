using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>A marker that a piece may carry; it changes nothing by itself (no per-frame work).</summary>
public class ConstantFadeEffect : Component
{
}
