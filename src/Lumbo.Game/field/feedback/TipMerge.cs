using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Game.Field;

/// <summary>
/// Tips that land together on one spot become one: a "+" tip of the same kind shown there a moment ago takes the
/// new amount into its own ("+10" and "+10" read "+20"), so hits in quick succession never heap up unreadably.
/// </summary>
public static class TipMerge
{
    public const double Window = 0.35;
    private const float Near = 48f;
    private const int Capacity = 32;

    private static readonly Entry[] Recent = new Entry[Capacity];
    private static int next;

    /// <summary>
    /// True when a recent tip took the amount in; the caller then shows no tip of its own. Otherwise
    /// <paramref name="stacked"/> counts the recent tips of other kinds on the spot, which the new one stands above.
    /// </summary>
    public static bool TryMerge(GameObject? parent, Vector2 position, int tag, decimal amount, out int stacked)
    {
        stacked = 0;
        var now = Time.GameTime;
        for (var i = 0; i < Recent.Length; i++)
        {
            ref var e = ref Recent[i];
            if (e.Tip == null || e.Parent != parent || now - e.At > Window || e.Tip.IsDestroyed || !e.Tip.GameObject.ActiveInHierarchy ||
                e.Tip.mRemoving || Vector2.DistanceSquared(e.Position, position) > Near * Near)
            {
                continue;
            }

            if (e.Tag != tag || e.Tip.rewardTag != tag)
            {
                stacked++;
                continue;
            }

            e.Amount += amount;
            e.Tip.SetAmount(e.Amount, null, Color.Clear, false);
            return true;
        }

        return false;
    }

    /// <summary>Remembers a tip just shown, for the tips that may follow it.</summary>
    public static void Shown(MoneyTipController tip, GameObject? parent, Vector2 position, int tag, decimal amount)
    {
        Recent[next] = new Entry { Tip = tip, Parent = parent, Position = position, Tag = tag, Amount = amount, At = Time.GameTime };
        next = (next + 1) % Capacity;
    }

    private struct Entry
    {
        public MoneyTipController? Tip;
        public GameObject? Parent;
        public Vector2 Position;
        public int Tag;
        public decimal Amount;
        public double At;
    }
}
