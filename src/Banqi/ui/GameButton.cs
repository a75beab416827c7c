using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>Marks an object as one of the game's controls; it has no behaviour of its own.</summary>
public sealed class GameButton : Behaviour
{
}
