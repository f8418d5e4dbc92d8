/*
 * Builds pool addresses such as "Surlo/easy/0" and registers each with the template at the same
 * index in SurloGroups.
 */
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>The addresses under which the group templates are served to the pools.</summary>
public static class SurloContent
{
    public static IReadOnlyList<string> EasyAddresses { get; } = Addresses(SurloTuning.EasyKey, 4);
    public static IReadOnlyList<string> NormalAddresses { get; } = Addresses(SurloTuning.NormalKey, 4);

    static string[] Addresses(string key, int count) => [.. Enumerable.Range(0, count).Select(i => $"Surlo/{key}/{i}")];

    public static void Register()
    {
        // The address count bounds the loop, so SurloGroups.Easy needs at least four entries;
        // raising the count means adding templates too.
        for (var i = 0; i < EasyAddresses.Count; i++)
            Resources.Register(EasyAddresses[i], SurloGroups.Easy[i]);
        for (var i = 0; i < NormalAddresses.Count; i++)
            Resources.Register(NormalAddresses[i], SurloGroups.Normal[i]);
    }
}
