using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>The prizes and task tables of the reward features.</summary>
public static class FeatureCatalog
{
    /// <summary>
    /// The wheel's nine prizes by the order the client turns into a wheel slot. The client's wheel puts orders 1-3
    /// on its few, some and many chips, 4-6 on its money and 7-9 on its balls, so the prize paid is the one the
    /// pointer shows.
    /// </summary>
    public static readonly IReadOnlyList<Prize> Spin =
    [
        new(1, ItemKind.Token, 200m, 20),
        new(2, ItemKind.Token, 500m, 15),
        new(3, ItemKind.Token, 2000m, 4),
        new(4, ItemKind.Coin, 0.05m, 14),
        new(5, ItemKind.Coin, 0.1m, 8),
        new(6, ItemKind.Coin, 0.5m, 2),
        new(7, ItemKind.Ball, 5m, 20),
        new(8, ItemKind.Ball, 10m, 12),
        new(9, ItemKind.Ball, 20m, 5),
    ];

    public static readonly IReadOnlyList<Prize> BagFloat =
        [new(0, ItemKind.Coin, 0.05m, 40), new(0, ItemKind.Coin, 0.08m, 30), new(0, ItemKind.Coin, 0.1m, 20), new(0, ItemKind.Coin, 0.15m, 10)];

    public static readonly IReadOnlyList<Prize> BagDialog =
        [new(0, ItemKind.Token, 300m, 40), new(0, ItemKind.Token, 500m, 30), new(0, ItemKind.Token, 800m, 20), new(0, ItemKind.Token, 1000m, 10)];

    public static readonly IReadOnlyList<Prize> BagSuper =
        [new(0, ItemKind.Coin, 0.1m, 50), new(0, ItemKind.Coin, 0.2m, 35), new(0, ItemKind.Coin, 0.3m, 15)];

    public static readonly IReadOnlyList<Prize> FixedRedBag =
        [new(0, ItemKind.Coin, 0.1m, 60), new(0, ItemKind.Coin, 0.2m, 30), new(0, ItemKind.Coin, 0.5m, 10)];

    public static readonly IReadOnlyList<Prize> FruitTopUpBonus =
        [new(0, ItemKind.Coin, 0.05m, 60), new(0, ItemKind.Coin, 0.1m, 40)];

    public static readonly IReadOnlyList<MissionDef> Missions =
    [
        new(1, 1, 1, ItemKind.Token, 300m),
        new(2, 2, 50, ItemKind.Token, 1000m),
        new(3, 3, 3, ItemKind.Coin, 0.1m),
        new(4, 4, 2, ItemKind.Coin, 0.1m),
    ];

    /// <summary>Seven-day task kinds: 1 blocking red bags broken, 2 chips earned, 3 lucky spins, 4 videos watched.</summary>
    public static int SevenDayNeed(int day, int kind) => kind switch
    {
        1 => day,
        2 => 5000 * day,
        3 => 2 * day,
        _ => 5 * day,
    };

    public const int SevenDayTaskScore = 5;

    /// <summary>Blind-box grades 1..3 as weights of the next opening.</summary>
    public static readonly int[] BlindBoxGradeWeights = [70, 25, 5];

    /// <summary>Factor of the worth per grade, first threshold the worth reaches wins.</summary>
    public static readonly IReadOnlyDictionary<int, (double Threshold, double Factor)[]> BlindBoxRules =
        new Dictionary<int, (double, double)[]>
        {
            [1] = [(0.124, 0.12), (0.118, 0.1), (0, 0.08)],
            [2] = [(0.124, 0.4), (0.118, 0.3), (0, 0.25)],
            [3] = [(0.124, 1.0), (0.118, 0.9), (0, 0.8)],
        };

    /// <summary>The span of worths an honest client draws for a blind-box opening.</summary>
    public const double BlindBoxWorthMin = 0.114, BlindBoxWorthMax = 0.126;

    public static Prize Draw(ref ServerRandom rng, IReadOnlyList<Prize> prizes)
    {
        var total = 0;
        foreach (var p in prizes) total += p.Weight;
        var roll = rng.NextInt(total);
        foreach (var p in prizes)
        {
            if (roll < p.Weight) return p;
            roll -= p.Weight;
        }
        return prizes[^1];
    }

    public static int DrawGrade(ref ServerRandom rng)
    {
        var roll = rng.NextInt(100);
        for (var g = 0; g < BlindBoxGradeWeights.Length; g++)
        {
            if (roll < BlindBoxGradeWeights[g]) return g + 1;
            roll -= BlindBoxGradeWeights[g];
        }
        return 1;
    }
}
