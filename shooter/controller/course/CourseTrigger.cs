using Tellimo.Engine;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>A networked gate: counts the controllers that enter and leave it, and glows while one is inside.</summary>
public sealed class CourseTrigger : KCCProcessor
{
    public int Enters;
    public int Exits;
    int _inside;

    public bool IsOccupied => _inside > 0;

    public override void OnEnter(KCC kcc, KCCData data)
    {
        // Only the authority's own tick counts; render prediction and resimulation replay contacts.
        if (!kcc.IsInForwardUpdate || !kcc.HasStateAuthority)
            return;
        Enters++;
        _inside++;
    }

    public override void OnExit(KCC kcc, KCCData data)
    {
        if (!kcc.IsInForwardUpdate || !kcc.HasStateAuthority)
            return;
        Exits++;
        _inside = Math.Max(0, _inside - 1);
    }

    protected override void OnUpdate()
    {
        if (GetComponent<Engine.Graphics.MeshRenderer>() is { } r)
            r.ColorOverride = IsOccupied ? Color.Hex("#7cf2b0") : Color.Hex("#53c4ff");
    }
}
