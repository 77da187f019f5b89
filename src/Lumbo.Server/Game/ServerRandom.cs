namespace Lumbo.Server.Game;

/// <summary>
/// SplitMix64: small, fast, and its whole state is one number, so each player's draws persist
/// with the record and replay identically from a seed.
/// </summary>
public struct ServerRandom
{
    public ulong State;

    public ServerRandom(ulong state) => State = state;

    public ulong Next()
    {
        var z = State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, bound).</summary>
    public int NextInt(int bound) => (int)(Next() % (ulong)bound);

    public static ulong SeedFor(ulong serverSeed, long playerId)
    {
        var r = new ServerRandom(serverSeed ^ ((ulong)playerId * 0xD1B54A32D192ED03UL));
        return r.Next();
    }
}
