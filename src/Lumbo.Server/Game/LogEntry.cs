namespace Lumbo.Server.Game;

/// <summary>One entry of the change log: its type character and its value text.</summary>
public readonly record struct LogEntry(char Type, string Value)
{
    public override string ToString() => Type + Value;
}
