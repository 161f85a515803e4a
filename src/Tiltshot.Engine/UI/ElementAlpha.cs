namespace Tiltshot.Engine;

/// <summary>A group opacity: multiplies the alpha of the piece and everything under it.</summary>
public sealed class ElementAlpha : Component
{
    public float alpha = 1f;
    /// <summary>When false, no button at or under this piece takes a touch.</summary>
    public bool interactable = true;
    /// <summary>When false, the piece and everything under it let touches through to what lies below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>The product of every group alpha from here up to the canvas.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<ElementAlpha>();
            if (g != null && g.Enabled) a *= Math.Clamp(g.alpha, 0f, 1f);
        }
        return a;
    }

    /// <summary>False when any group from here up is not interactable.</summary>
    public static bool IsInteractable(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<ElementAlpha>();
            if (g != null && g.Enabled && !g.interactable) return false;
        }
        return true;
    }
}
