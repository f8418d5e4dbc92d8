using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;

namespace Tellimo.Prismo;

// Laying the track: the first wall row and floor once the pools are ready, then tiles moved forward and walls added
// as the cube runs on, and each phase's speed, grid and spacing.
public sealed partial class Prismo_Player
{
    void OnPoolReady()
    {
        if (_floorsInitialized || pools is null)
            return;
        settings = manager?.gameSettings ?? settings;
        AppliedPhase = manager?.GetCurrentPhase() ?? GamePhase.Early;
        LayWallRow();
        for (var i = 0; i < initialFloorTiles; i++)
        {
            var tile = pools.SpawnFromPool("floor", new Vector3(0, PrismoTuning.TrackHeight, floorTileLength * i), floorParent);
            if (tile is null)
                continue;
            _floorSegments.Enqueue(tile.Transform);
            _lastFloorEndZ = tile.Transform.Position.Z;
        }
        _floorsInitialized = true;
        ApplyPhase(AppliedPhase, changed: false);
        lastMaxDistance = (GetNearestPattern()?.Position.Z ?? Z) - Z;
    }

    /// <summary>Five walls ahead of the cube, a gap apart.</summary>
    void LayWallRow()
    {
        playerInitialZPos = Z;
        for (var i = 1; i <= PrismoTuning.WallsPerRow; i++)
        {
            SpawnWall(playerInitialZPos + i * obstacleGap);
            floorIndex++;
        }
    }

    void SpawnWall(float z)
    {
        var wall = pools?.SpawnFromPool("obstacle", new Vector3(0, PrismoTuning.TrackHeight, z), obstacleParent);
        wall?.GetComponent<Prismo_Obstacle>()?.UpdateGrid(AppliedPhase);
    }

    void RecycleFloor()
    {
        if (_floorSegments.Count == 0)
            return;
        var front = _floorSegments.Peek();
        if (Z <= front.Position.Z + floorRecycleThreshold)
            return;
        _floorSegments.Dequeue();
        _lastFloorEndZ += floorTileLength;
        var p = front.Position;
        front.Position = new Vector3(p.X, p.Y, _lastFloorEndZ);
        _floorSegments.Enqueue(front);
    }

    /// <summary>An idle tile parked far ahead is taken once the cube has passed it (with the parking spot, never in practice).</summary>
    void TakeExtraTile()
    {
        var idle = pools?.GetFromPool("floor");
        if (idle is null || Z <= idle.Position.Z + PrismoTuning.ExtraTileLead)
            return;
        pools!.SpawnFromPool("floor", new Vector3(0, PrismoTuning.TrackHeight, floorIndex * PrismoTuning.ExtraTileSpacing), floorParent);
        floorIndex++;
    }

    void KeepWallsAhead()
    {
        if (obstacleParent is null)
            return;
        if (obstacleParent.ChildCount == 0)
        {
            LayWallRow();
            return;
        }
        var farthest = float.NegativeInfinity;
        for (var i = 0; i < obstacleParent.ChildCount; i++)
            farthest = MathF.Max(farthest, obstacleParent.GetChild(i).Position.Z);
        if (Z > farthest - PrismoTuning.WallLookAhead)
            SpawnWall(farthest + obstacleGap);
    }

    void OnPhaseChanged(GamePhase phase) => ApplyPhase(phase, changed: true);

    /// <summary>The phase's speed; from Late on the wider grid, spacing and points, laid once with a fresh wall row.</summary>
    void ApplyPhase(GamePhase phase, bool changed)
    {
        AppliedPhase = phase;
        if (changed)
            _phaseSpeed = 0;
        _baseSpeed = phase switch
        {
            GamePhase.Early => settings.minSpeed,
            GamePhase.Mid => settings.midSpeed,
            _ => settings.maxSpeed,
        };
        if (phase >= GamePhase.Late && !wideGrid)
        {
            wideGrid = true;
            obstacleGap = PrismoTuning.LateObstacleGap;
            grid3X3?.SetActive(false);
            grid4X3?.SetActive(true);
            minScore = PrismoTuning.LateMinScore;
            maxScore = PrismoTuning.LateMaxScore;
            if (_floorsInitialized)
                LayWallRow();
        }
        var camera = cubeCamera ?? Camera.Main;
        if (camera is not null && cameraTargetPosition4x3 is not null)
        {
            Tween.Kill(camera.Transform);
            camera
                .Transform.TweenLocalPosition(cameraTargetPosition4x3.LocalPosition, PrismoTuning.CameraMoveSeconds)
                .SetEase(Ease.InOutSine)
                .SetTarget(camera.Transform);
        }
        PhaseApplied?.Invoke(phase);
    }
}
