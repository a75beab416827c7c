using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>Titles the end panel of a decided match with the winner: the side to move has lost.</summary>
public sealed class GameCompleteMenu : Behaviour
{
    public GameControl control = null!;
    public Label title = null!;

    protected override void OnEnable() => title.Key = control.playerColor == 0 ? "Black Win" : "Red Win";
}
