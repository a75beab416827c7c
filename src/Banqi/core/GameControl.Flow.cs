namespace Banqi.Core;

// Placeholder match flow so the board model and rules compile; the real flow replaces this file.
public sealed partial class GameControl
{
    public void NextPlayer() { }
    public void LossGame() => isGameCompleted = true;
    public void GameDraw() => isGameCompleted = true;
    public void ComputerFinishedAction() { isComputerAction = false; NextPlayer(); }
    public void ComputerNoMove() => LossGame();
    public void ShowHighLight(int x, int z, int color) => boardLight[x, z]?.ShowColor(color);
    public void ClearHighLight()
    {
        foreach (var light in boardLight) light?.ShowColor(-1);
    }
}
