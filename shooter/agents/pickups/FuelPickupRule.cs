namespace Tellimo.Shooter.Agents;

/// <summary>What taking a fuel can does: the text is shown when the tank could take none.</summary>
public static class FuelPickupRule
{
    public static bool Consume(Jetpack? jetpack, float fuel, out string result)
    {
        if (jetpack is null)
        {
            result = "Not applicable";
            return false;
        }
        if (jetpack.AddFuel(fuel))
        {
            result = "";
            return true;
        }
        result = "Cannot add more fuel";
        return false;
    }
}
