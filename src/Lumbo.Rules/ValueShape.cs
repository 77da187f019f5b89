namespace Lumbo.Rules;

/// <summary>How the values of one record type are written after the type character.</summary>
public enum ValueShape
{
    /// <summary>Not a record type.</summary>
    None,

    /// <summary>One character per entry; entries of a run share the record.</summary>
    OneChar,

    /// <summary>One decimal digit per entry (pot numbers).</summary>
    Digit,

    /// <summary>Two characters per entry.</summary>
    Pair,

    /// <summary>Decimal digits and an order letter per entry (a pot and its new reward).</summary>
    NumberLetter,

    /// <summary>One decimal number; the record holds this one entry.</summary>
    Number,

    /// <summary>One of a few fixed values; the record holds this one entry.</summary>
    Choice,
}
