/*
 * Finds the boxes a picking ray crosses. RaycastAll takes the engine's box colliders, runs
 * Intersect on the active ones and sorts the hits by distance. Only the object's position places a
 * box, so its rotation and scale have no effect.
 */
using System.Numerics;

namespace Banqi.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Distances count in lengths of Direction, so they are world units only when it is a unit
    /// vector.
    /// </summary>
    public Vector3 At(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance);

/// <summary>An axis-aligned box around the object's position, hit by picking rays.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Narrows the ray to the stretch between the box's faces, axis by axis. From z = -5 along +z,
    /// a unit box at the origin leaves 4.5 to 5.5, so distance is 4.5.
    /// </summary>
    public bool Intersect(Ray ray, out float distance)
    {
        var c = transform.Position + Center;
        var min = c - Size / 2;
        var max = c + Size / 2;
        // Starting at 0 rejects boxes behind the origin and gives distance 0 from inside one.
        float tMin = 0f, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Get(ray.Origin, axis), d = Get(ray.Direction, axis);
            float lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) { distance = 0; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0; return false; }
        }
        distance = tMin;
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}

public static class Physics
{
    /// <summary>Every active collider the ray passes through, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in Engine.Current.FindAll<BoxCollider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            if (collider.Intersect(ray, out float d)) hits.Add(new RaycastHit(collider, ray.At(d), d));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }
}
