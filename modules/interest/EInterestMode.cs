namespace Tellimo.Modules.Interest;

/// <summary>How a provider's shapes are applied to a player's cells.</summary>
public enum EInterestMode
{
    /// <summary>Interest from this provider is processed additively to existing interest.</summary>
    Default = 0,

    /// <summary>Interest from this provider overrides all existing interest.</summary>
    Override = 1,

    /// <summary>Interest from this provider is removed from existing interest.</summary>
    Exclude = 2,
}
