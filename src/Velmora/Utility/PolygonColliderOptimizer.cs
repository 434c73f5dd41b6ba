using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Utility;

/// <summary>
/// Keeps a copy of its object's polygon-collider paths and replaces them by simplified ones; every call starts
/// from the copy, so repeated calls never simplify an already simplified path.
/// </summary>
public class PolygonColliderOptimizer : Component
{
    /// <summary>Logged once per component when its object has no polygon collider to simplify.</summary>
    public const string NoColliderWarning = "[PolygonColliderOptimizer] No PolygonCollider2D on ";

    private bool missingLogged;

    /// <summary>The collider of the same object.</summary>
    public PolygonCollider2D? pCollider;

    /// <summary>The collider's paths as they were when the copy was taken.</summary>
    public List<List<Vector2>> initPaths { get; } = [];

    /// <summary>Set by the stage before each call; not read.</summary>
    public float optimizationFactor;

    protected override void OnEnable() => GetInitPaths();

    /// <summary>Copies the object's polygon-collider paths, in path order.</summary>
    public void GetInitPaths()
    {
        initPaths.Clear();
        pCollider = SceneObject.GetComponent<PolygonCollider2D>();
        if (pCollider is null)
        {
            // The stage asks on every load and creation; one line says the object is left as it is.
            if (!missingLogged)
            {
                missingLogged = true;
                Log.Warning(NoColliderWarning + SceneObject.Name + "; its outline is left as it is.");
            }
            return;
        }
        for (var i = 0; i < pCollider.PathCount; i++)
        {
            initPaths.Add([.. pCollider.GetPath(i)]);
        }
    }

    /// <summary>Simplifies every path from its copy with the tolerance shared out over the paths; 0 restores the copies.</summary>
    public void OptimizePolygonCollider(float tolerance)
    {
        var effective = initPaths.Count == 0 ? tolerance : tolerance / initPaths.Count;
        if (pCollider is null)
        {
            GetInitPaths();
        }
        if (pCollider is null)
        {
            return;
        }
        for (var i = 0; i < initPaths.Count; i++)
        {
            pCollider.SetPath(i, effective == 0f ? initPaths[i] : DouglasPeuckerReduction.DouglasPeuckerReductionPoints(initPaths[i], effective));
        }
    }
}
