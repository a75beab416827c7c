using Banqi.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class GameSceneTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    public void Smoke(int w, int h)
    {
        using var m = new MatchDriver(width: w, height: h);
        m.WaitForTurn();
        var cam = m.Control.cam!;
        foreach (var (x, z) in new[] { (-0.8f, -0.8f), (7.8f, -0.8f), (-0.8f, 3.8f), (7.8f, 3.8f) })
            Console.WriteLine($"{x},{z} -> {cam.WorldToScreenPoint(new System.Numerics.Vector3(x, 0, z))}");
        Console.WriteLine($"{w}x{h} side -> {cam.WorldToScreenPoint(m.Control.sideIndex.transform.Position)} fov {cam.FieldOfView} t={m.Now}");
        foreach (var msg in m.Messages) Console.WriteLine(msg);
    }
}
