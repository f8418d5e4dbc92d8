/*
 * Writes a collected star's points into the floating text: the player spawns the effect, then
 * calls SetScore after the streak has paid, and a missing text only costs the number.
 */
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Surlo;

/// <summary>The floating "+N" of a collected star.</summary>
public sealed class Surlo_FxScoreText : Component
{
    public WorldText? textMesh;

    protected override void OnCreate()
    {
        textMesh = GetComponent<WorldText>();
        if (textMesh is null)
            Log.Warning($"[Surlo_FxScoreText] No text on '{Entity.Name}'.");
    }

    public void SetScore(int score)
    {
        if (textMesh is not null)
            textMesh.Text = "+" + score.ToString(CultureInfo.InvariantCulture);
    }
}
