namespace Lumbo.Engine.UI;

/// <summary>
/// Opacity and interactivity for a subtree: its alpha multiplies everything drawn below it, and it can make
/// the buttons below it non-interactive or hide the subtree from raycasts.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 … 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject o)
    {
        for (GameObject? p = o; p != null; p = p.Parent)
        {
            var list = p.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { Interactable: false } g && g.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
