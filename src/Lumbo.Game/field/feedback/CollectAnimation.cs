using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.Field;

/// <summary>
/// The collect burst: a handful of chip or coin icons burst out around a point, pause, then fly to a balance
/// counter; the first to arrive runs the caller's action. The icons are made for each burst and destroyed after.
/// </summary>
public sealed class CollectAnimation : Component
{
    public int maxIcon = 9;
    public int minIcon = 5;
    public float range = 120f;
    public float timeToBoom = 0.3f;
    public float timeToStop = 0.15f;
    public float timeToCollect = 0.5f;
    public Image? chipIcon;
    public Image? coinIcon;
    public Vector3 from;
    public readonly List<GameObject> currencyObj = new();

    /// <summary>Cosmetic only: where each icon bursts to.</summary>
    public RandomSource mLocalRandom = new();

    public void BoombToCollectChips(Vector3 from, Vector3 to, Action? action) => Burst(chipIcon, from, to, action);

    public void BoombToCollectCoins(Vector3 from, Vector3 to, Action? action) => Burst(coinIcon, from, to, action);

    private void Burst(Image? template, Vector3 start, Vector3 to, Action? action)
    {
        from = start;
        if (template == null)
        {
            action?.Invoke();
            return;
        }

        var pending = action;
        var n = mLocalRandom.Range(minIcon, maxIcon);
        for (var i = 0; i < n; i++)
        {
            var icon = new GameObject("collect_icon", GameObject) { LocalScale = Vector3.One };
            var image = icon.AddComponent<Image>();
            image.Sprite = template.Sprite;
            image.Color = template.Color;
            image.RaycastTarget = false;
            image.RectTransform.Size = template.RectTransform.Size;
            icon.Position = start;
            currencyObj.Add(icon);

            var angle = mLocalRandom.Range(0f, MathF.PI * 2f);
            var radius = MathF.Sqrt(mLocalRandom.Value) * range;
            var burst = start + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            Tweens.Sequence()
                .Append(icon.MoveTo(burst, timeToBoom))
                .AppendInterval(timeToStop)
                .Append(icon.MoveTo(to, timeToCollect).SetEase(Ease.InQuad))
                .AppendCallback(() =>
                {
                    var run = pending;
                    pending = null;
                    run?.Invoke();
                    currencyObj.Remove(icon);
                    icon.Destroy();
                })
                .SetUnscaled()
                .SetLink(icon);
        }
    }
}
