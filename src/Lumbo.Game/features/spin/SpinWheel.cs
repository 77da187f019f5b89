namespace Lumbo.Game.Features.Spin;

/// <summary>The wheel's fixed tables: what each sector shows, where the server's prize orders sit, the turn's angles.</summary>
public static class SpinWheel
{
    public const int SectorCount = 9;
    public const float SectorDegrees = 40f;

    /// <summary>Distance of a sector's centre from the wheel's centre.</summary>
    public const float Radius = 340f;

    public static readonly string[] Icons =
    [
        "spin_2coins", "spin_3balls", "spin_1money", "spin_3coins", "spin_1balls", "spin_2money", "spin_1coins", "spin_2balls", "spin_3money",
    ];

    public static readonly string[] Titles =
    [
        "一些金币", "大量小球", "少许红包", "大量金币", "少许小球", "一些红包", "少许金币", "一些小球", "大量红包",
    ];

    // The server's prize order r (1-9) lands on wheel slot Slots[r - 1].
    private static readonly int[] Slots = [2, 5, 8, 7, 1, 4, 9, 3, 6];

    /// <summary>The slot a prize order lands on, or 0 for an order outside 1-9.</summary>
    public static int SlotOf(int rewardOrder) => rewardOrder is >= 1 and <= SectorCount ? Slots[rewardOrder - 1] : 0;

    /// <summary>The wheel's rotation at the end of a turn of <paramref name="laps"/> whole turns onto <paramref name="slot"/>.</summary>
    public static float EndAngle(int slot, int laps) => (SectorDegrees * slot) + 20f - (360f * laps);

    /// <summary>Clockwise angle from straight down at which sector <paramref name="index"/> is built.</summary>
    public static float SectorAngle(int index) => (SectorDegrees * index) + SectorDegrees;

    /// <summary>The sector that sits under the pointer (straight up) when the wheel is turned by <paramref name="rotation"/> degrees.</summary>
    public static int SectorAtTop(float rotation)
    {
        // A sector built at clockwise angle a from the bottom is at a - rotation once the wheel turns.
        var best = 0;
        var bestGap = float.MaxValue;
        for (var i = 0; i < SectorCount; i++)
        {
            var at = SectorAngle(i) - rotation;
            var gap = MathF.Abs(Wrap(at - 180f));
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }

        return best;
    }

    /// <summary>An angle brought into [-180, 180).</summary>
    public static float Wrap(float degrees)
    {
        var d = (degrees + 180f) % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d - 180f;
    }
}
