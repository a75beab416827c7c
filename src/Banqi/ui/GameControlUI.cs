using Banqi.Engine;

namespace Banqi.Ui;

// Placeholder of the in-game interface's operations; the in-game interface work replaces it.
public sealed class GameControlUI : Behaviour
{
    public void ShowMessage(string? text, float showTime) { }
    public void ShowDefeatButton(bool state) { }
    public void ShowDrawButton() { }
    public void ShowGameCompleteMenu() { }
    public void ShowGameDrawMenu() { }
}
