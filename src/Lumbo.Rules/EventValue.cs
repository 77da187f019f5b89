namespace Lumbo.Rules;

/// <summary>The values of <see cref="RecordType.Balloon"/> and the free <see cref="RecordType.Multiplicity"/>.</summary>
public static class EventValue
{
    public const char FreeMultiple = 'a';
    public const char BalloonCreate = 'a';
    public const char BalloonCollision = 'b';
}
