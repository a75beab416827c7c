using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>A game-centre control kept for layouts that carry one; the desktop has no game centre, so it hides itself.</summary>
public sealed class GameCenterButton : Behaviour
{
    public GameObject? button;

    protected override void Awake() => button?.SetActive(false);

    public void OnClickButton() { }
}
