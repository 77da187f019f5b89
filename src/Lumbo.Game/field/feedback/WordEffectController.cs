using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// A floating word ("effect_bigwin" …): shows its sprite, plays its animation once and goes back to its pool near
/// the end of it (its animation starts over when the pool lends it out again).
/// </summary>
public sealed class WordEffectController : Component
{
    public const string SpriteChild = "word";
    private const float EndAt = 0.95f;

    private SpriteRenderer? renderer;
    private Animator? animator;

    public SpriteRenderer? Renderer => renderer ??= GameObject.Find(SpriteChild)?.GetComponent<SpriteRenderer>() ?? GetComponent<SpriteRenderer>();

    /// <summary>The word's sprite name while it shows.</summary>
    public string? ShownName { get; private set; }

    public void Show(string name)
    {
        ShownName = name;
        // A word lent out again starts where its animation starts, not where its last one ended.
        if (Renderer is { } r && r.GameObject != GameObject)
        {
            r.GameObject.LocalPosition = Vector3.Zero;
        }

        SpriteManager.Shared().LoadSpriteRendererPath(Renderer, name, SpriteManager.GetAtlasName(name));
    }

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        if (GameObject.Find(SpriteChild) is { } word)
        {
            word.LocalScale = new Vector3(0.6f * FeedbackContent.UnitScale, 0.6f * FeedbackContent.UnitScale, 1f);
        }
    }

    protected override void OnDisable()
    {
        ShownName = null;
        WordPlacement.Remove(this);
    }

    protected override void Update()
    {
        WordPlacement.Retry();
        if (animator == null || animator.GetCurrentStateInfo().NormalizedTime >= EndAt)
        {
            PoolExtension.SetPool(PoolId.WordEffect, GameObject);
        }
    }
}
