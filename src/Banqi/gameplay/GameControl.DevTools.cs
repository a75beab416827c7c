using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

// Developer aids: a desktop always has a keyboard, so they are on only with --dev-tools.
public sealed partial class GameControl
{
    protected override void Update()
    {
        FitCamera();
        FollowOnline();
        if (!BanqiGame.Options.DevTools) return;
        if (Input.KeyDown(Key.Q))
        {
            sideIndex.ShowSide(test);
            test = test == 0 ? 1 : 0;
        }
        if (Input.KeyDown(Key.T)) StartCoroutine(TestLoop());
        // Shows the end panel at once, for screenshots: the side to move gives up.
        if (Input.KeyDown(Key.E) && !isBusy) LossGame();
    }

    /// <summary>Turns every piece face up, then captures 20 random pieces.</summary>
    public IEnumerator<Wait> TestLoop()
    {
        foreach (var c in allChess)
        {
            c.OpenChess();
            c.Jump();
        }
        yield return Wait.Seconds(0.5);
        for (int n = 0; n < 20 && allChess.Count > 0; n++)
        {
            var c = allChess[Rng.Range(0, allChess.Count)];
            if (OnBoard(c.x, c.z)) RemoveChess(c.x, c.z);
        }
    }
}
