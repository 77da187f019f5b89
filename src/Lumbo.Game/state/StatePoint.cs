namespace Lumbo.Game.State;

/// <summary>What one board cell holds: its cell tag and the hits it has left.</summary>
public readonly struct StatePoint
{
    public readonly int type;
    public readonly int hp;

    public StatePoint(int type, int hp)
    {
        this.type = type;
        this.hp = hp;
    }
}
