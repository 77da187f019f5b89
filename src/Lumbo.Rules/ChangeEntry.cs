namespace Lumbo.Rules;

/// <summary>One entry of the change log: its type character and its value text.</summary>
public readonly record struct ChangeEntry(char Type, string Value)
{
    public override string ToString() => Type + Value;
}
