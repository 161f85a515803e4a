using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A pickup's small text that rises and fades, then goes. The wording and colour come from the
/// template it was made from.
/// </summary>
public abstract class FloatingText : Component
{
    /// <summary>Seconds the text lives; given by the template.</summary>
    public float destroyTime = 1f;
    private readonly float fadeVelocity = 2f;
    /// <summary>World units per second.</summary>
    private readonly float moveUpVelocity = 0.5f;
    public TextLabel textMesh = null!;

    protected override void Awake() => textMesh = GetComponent<TextLabel>()!;

    protected override void Start()
    {
        // Under the effects container so that a new game sweeps it away.
        SceneObject.SetParent(GraphicEffectsContainer.instance.SceneObject, keepWorldPosition: true);
        StartRoutine(MoveUpAnimation());
        StartRoutine(FadeOutAnimation());
        Destroy(SceneObject, destroyTime);
    }

    public IEnumerator MoveUpAnimation()
    {
        while (true)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + Time.DeltaTime * moveUpVelocity, 0f);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public IEnumerator FadeOutAnimation()
    {
        var target = textMesh.color.WithAlpha(0f);
        while (textMesh.color != target)
        {
            textMesh.color = Color.Lerp(textMesh.color, target, Time.DeltaTime * fadeVelocity);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
