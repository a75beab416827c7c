using Banqi.Engine;

namespace Banqi.Ai;

/// <summary>
/// Random order by a coin-flip comparison. An insertion sort stays within the list and ends
/// whatever the comparison answers, unlike library sorts, which may throw on inconsistent answers.
/// </summary>
public static class CoinFlip
{
    public static void Order<T>(List<T> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i;
            // The coin says the item goes before its left neighbour when it does not show 0.
            while (j > 0 && Rng.Range(0, 2) != 0)
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = item;
        }
    }
}
