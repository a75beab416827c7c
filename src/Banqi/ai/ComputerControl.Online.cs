using Banqi.Engine;

namespace Banqi.Ai;

// The other player of an online match, in the computer's seat: their actions come from the server
// in order and are played with the computer's look. While the seat waits the window sleeps, and
// the server's next message wakes it; a host whose frames must keep pace with the network
// (headless) waits for the server's word within the frame instead.
public sealed partial class ComputerControl
{
    /// <summary>Headless, a frame waits this long at most for the server's next message.</summary>
    public const int OnlineFrameWaitMs = 50;

    public IEnumerator<Wait> OnlineTurn()
    {
        int turn = search.Stamp;
        while (true)
        {
            if (control.isGameCompleted || IsStale(turn) || control.online is not { } table) yield break;
            if (table.TryNext(control, computerColor, out var action, out var shown))
            {
                if (shown is { } kind && !control.RevealAs(action.from, kind))
                {
                    control.EndOnline(null);
                    yield break;
                }
                for (var perform = Perform(action); perform.MoveNext();) yield return perform.Current;
                if (control.isGameCompleted || turn != search.Stamp) yield break;
                control.ComputerFinishedAction();
                yield break;
            }
            // The match ended at the server while it was the other player's turn (they resigned,
            // left, or ran out of time): nothing more comes.
            if (table.CaughtUp(control))
            {
                control.isComputerAction = false;
                control.EndOnline(table.Ended);
                yield break;
            }
            if (!thinkInBackground)
            {
                table.Session.WaitForMessage(TimeSpan.FromMilliseconds(OnlineFrameWaitMs));
                yield return Wait.EndOfFrame;
            }
            // The window sleeps meanwhile: a message from the server wakes it, and its frame reads it.
            else yield return Wait.WhenDrawn(() => control.isGameCompleted || IsStale(turn) || table.HasNext || table.CaughtUp(control) || table.OutOfStep);
        }
    }
}
