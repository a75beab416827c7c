namespace Banqi.Settings.Audio;

/// <summary>
/// A small room (four combs and two all-passes, after Schroeder) with a gentle high cut, run over
/// a loop twice and the second round kept: the tail of the end then sounds at the start, so the
/// loop has no seam.
/// </summary>
internal static class Room
{
    private static readonly int[] CombDelays = { 1557, 1617, 1491, 1422 };
    private static readonly int[] AllPassDelays = { 556, 225 };
    private const float CombFeedback = 0.82f;
    private const float AllPassGain = 0.5f;
    private const float Wet = 0.22f;

    public static float[] Apply(float[] loop)
    {
        int length = loop.Length;
        var combs = CombDelays.Select(d => new float[d]).ToArray();
        var allPasses = AllPassDelays.Select(d => new float[d]).ToArray();
        var combAt = new int[combs.Length];
        var allAt = new int[allPasses.Length];
        var output = new float[length];
        float low = 0;
        const float smooth = 0.55f; // one-pole high cut, around 6 kHz
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < length; i++)
            {
                float x = loop[i], sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    float y = line[combAt[c]];
                    line[combAt[c]] = x + y * CombFeedback;
                    combAt[c] = (combAt[c] + 1) % line.Length;
                    sum += y;
                }
                float r = sum * 0.25f;
                for (int a = 0; a < allPasses.Length; a++)
                {
                    var line = allPasses[a];
                    float held = line[allAt[a]];
                    float y = -AllPassGain * r + held;
                    line[allAt[a]] = r + AllPassGain * y;
                    allAt[a] = (allAt[a] + 1) % line.Length;
                    r = y;
                }
                low += smooth * (x + Wet * r - low);
                if (round == 1) output[i] = low;
            }
        }
        return output;
    }
}
