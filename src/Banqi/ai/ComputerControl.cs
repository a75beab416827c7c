using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Ai;

// Placeholder of the computer player's surface; the computer opponent work replaces it.
public sealed class ComputerControl : Behaviour
{
    public GameControl control = null!;
    public int computerColor;
    public List<ChessInfo> myChess = new();

    public sealed class ChessState { }

    public void ComputerSeqeunce() => control.isComputerAction = true;
}
