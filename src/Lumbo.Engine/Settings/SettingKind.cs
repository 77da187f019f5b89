namespace Lumbo.Engine;

/// <summary>The kind of value a settings key holds.</summary>
public enum SettingKind
{
    Int,
    Float,
    String,
}
