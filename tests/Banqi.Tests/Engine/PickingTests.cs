/*
 * Checks picking from the screen: a camera turns a screen point into a ray, and Physics.RaycastAll
 * returns the colliders that ray meets. The first test pins the hit point for a camera looking
 * straight down. The second uses WorldToScreenPoint to find the pixel of a known world point,
 * casts back through it, and expects the order of the hits and the point itself to survive the
 * trip.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

[Collection(EngineCollection.Name)]
public sealed class PickingTests
{
    [Fact]
    public void A_ray_through_the_screen_centre_of_a_camera_looking_down_hits_the_board_below_it()
    {
        // The point (512, 384) used below is the centre only for a 1024 by 768 screen.
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.Position = new Vector3(3.5f, 10f, 1.5f);
        cam.transform.Rotation = new Vector3(90, 0, 0); // looking straight down
        var board = new GameObject("board").AddComponent<BoxCollider>();
        // A box 1 high centred at y = -0.5 has its top face at y = 0, the height expected of the
        // hit.
        board.transform.Position = new Vector3(3.5f, -0.5f, 1.5f);
        board.Size = new Vector3(20, 1, 12);

        var hits = Physics.RaycastAll(cam.ScreenPointToRay(new Vector2(512, 384)));

        var hit = Assert.Single(hits);
        Assert.Equal(3.5f, hit.Point.X, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.Equal(1.5f, hit.Point.Z, 4);
    }

    [Fact]
    public void Hits_come_back_nearest_first_and_screen_points_round_trip()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.Position = new Vector3(3.5f, 9f, -5f);
        cam.LookAt(new Vector3(3.5f, 0, 1.5f));
        var far = new GameObject("far").AddComponent<BoxCollider>();
        far.Size = new Vector3(20, 1, 20);
        far.transform.Position = new Vector3(3.5f, -0.5f, 1.5f);
        var near = new GameObject("near").AddComponent<BoxCollider>();
        near.transform.Position = new Vector3(5, 0.5f, 2);

        var screen = cam.WorldToScreenPoint(new Vector3(5, 0.5f, 2));
        var hits = Physics.RaycastAll(cam.ScreenPointToRay(screen));

        Assert.Equal(new[] { near, far }, hits.Select(h => h.Collider));
        Assert.True(hits[0].Distance < hits[1].Distance);
        var cell = cam.WorldToScreenPoint(new Vector3(2, 0, 3));
        // The point (2, 0, 3) lies on the top face of far, so the hit on that collider must give
        // back its x and z.
        var p = Physics.RaycastAll(cam.ScreenPointToRay(cell)).Single(h => h.Collider == far).Point;
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(3f, p.Z, 3);
    }
}
