using System.Numerics;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>A bar that fills while the rule screen waits, so the player sees the match coming.</summary>
public sealed class RuleCountdown : Behaviour
{
    public Panel? fill;
    public float fullWidth;
    private double _startTime = -1;

    protected override void Start() => _startTime = Time.Now;

    protected override void Update()
    {
        if (fill == null || _startTime < 0) return;
        float t = (float)Math.Clamp((Time.Now - _startTime) / GameRuleScene.ShowSeconds, 0, 1);
        fill.Size = new Vector2(fullWidth * t, fill.Size.Y);
        if (t < 1) Application.RequestFrame();
    }
}
