namespace Holdem.Game.Logic.Expert;

/// <summary>
/// Heads-up all-in equity between every two starting-hand classes, the number of card-disjoint
/// combination pairs between them, and the classes ordered by strength (equity against a random
/// hand). Built once per process on first use (a sampled count of 1,500 deals per pair of classes,
/// spread over the machine's cores, about a tenth of a second), so a pre-flop decision is a few
/// hundred multiplications.
/// </summary>
public sealed class PreflopTable
{
    public const int SamplesPerPair = 1500;

    private static readonly Lazy<PreflopTable> instance = new(() => new PreflopTable(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The table, built on first use.</summary>
    public static PreflopTable Instance => instance.Value;

    private const int N = StartingHands.Classes;

    /// <summary>Equity of the row class against the column class (a tie counts half), row × 169 + column.</summary>
    public readonly float[] Equity = new float[N * N];

    /// <summary>Card-disjoint combination pairs of the row and column classes.</summary>
    public readonly float[] Pairs = new float[N * N];

    /// <summary>Each class's equity against one random hand.</summary>
    public readonly float[] VersusRandom = new float[N];

    /// <summary>The classes from strongest to weakest by <see cref="VersusRandom"/>.</summary>
    public readonly int[] Order = new int[N];

    /// <summary>
    /// Each class's place in the order as the share of all combinations at least as strong, from
    /// just above 0 (aces) to 1 (the weakest class): a class is in the top x of hands when this is ≤ x.
    /// </summary>
    public readonly float[] TopShare = new float[N];

    private PreflopTable()
    {
        for (int a = 0; a < N; a++)
            for (int b = 0; b < N; b++)
            {
                int count = 0;
                foreach (int x in StartingHands.ClassCombos[a])
                    foreach (int y in StartingHands.ClassCombos[b])
                        if (!StartingHands.Overlap(x, y)) count++;
                Pairs[a * N + b] = count;
            }
        Parallel.For(0, N, a =>
        {
            for (int b = a; b < N; b++)
            {
                float e = a == b ? 0.5f : Sample(a, b);
                Equity[a * N + b] = e;
                Equity[b * N + a] = 1f - e;
            }
        });
        var uniform = new float[N];
        Array.Fill(uniform, 1f);
        for (int a = 0; a < N; a++) VersusRandom[a] = (float)VersusRange(a, uniform);
        for (int i = 0; i < N; i++) Order[i] = i;
        Array.Sort(Order, (x, y) => VersusRandom[y].CompareTo(VersusRandom[x]));
        float cumulative = 0;
        foreach (int cls in Order)
        {
            cumulative += StartingHands.Size(cls);
            TopShare[cls] = cumulative / StartingHands.Combos;
        }
    }

    /// <summary>
    /// The equity of class <paramref name="cls"/> against a range given as a weight per class (0 to 1
    /// of that class's combinations), weighting each class by the combinations it can hold beside ours.
    /// </summary>
    public double VersusRange(int cls, ReadOnlySpan<float> weights)
    {
        double sum = 0, total = 0;
        int row = cls * N;
        for (int b = 0; b < N; b++)
        {
            float w = weights[b];
            if (w <= 0) continue;
            double ways = w * Pairs[row + b];
            sum += ways * Equity[row + b];
            total += ways;
        }
        return total == 0 ? 0.5 : sum / total;
    }

    /// <summary>The share of a range's combinations that can be dealt beside class <paramref name="cls"/>, by weight: its size seen from that hand.</summary>
    public double Ways(int cls, ReadOnlySpan<float> weights)
    {
        double total = 0;
        int row = cls * N;
        for (int b = 0; b < N; b++)
            if (weights[b] > 0) total += weights[b] * Pairs[row + b];
        return total;
    }

    /// <summary>The class weights of the strongest <paramref name="share"/> of all hands (0 to 1).</summary>
    public float[] Top(double share)
    {
        var w = new float[N];
        for (int c = 0; c < N; c++) w[c] = TopShare[c] <= share + 1e-9 ? 1f : 0f;
        return w;
    }

    private static float Sample(int a, int b)
    {
        var random = new ExpertRandom((ulong)(a * N + b + 1));
        int[] xs = StartingHands.ClassCombos[a], ys = StartingHands.ClassCombos[b];
        double score = 0;
        int done = 0;
        Span<int> board = stackalloc int[5];
        while (done < SamplesPerPair)
        {
            int x = xs[random.Below(xs.Length)], y = ys[random.Below(ys.Length)];
            if (StartingHands.Overlap(x, y)) continue;
            int h0 = StartingHands.ComboFirst[x], h1 = StartingHands.ComboSecond[x];
            int v0 = StartingHands.ComboFirst[y], v1 = StartingHands.ComboSecond[y];
            ulong used = 1UL << h0 | 1UL << h1 | 1UL << v0 | 1UL << v1;
            for (int k = 0; k < 5;)
            {
                int card = random.Below(52);
                ulong bit = 1UL << card;
                if ((used & bit) != 0) continue;
                used |= bit;
                board[k++] = card;
            }
            int mine = StartingHands.Value7(h0, h1, board[0], board[1], board[2], board[3], board[4]);
            int theirs = StartingHands.Value7(v0, v1, board[0], board[1], board[2], board[3], board[4]);
            score += mine > theirs ? 1 : mine == theirs ? 0.5 : 0;
            done++;
        }
        return (float)(score / SamplesPerPair);
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, float[]> field = new();

    /// <summary>
    /// Each class's share of the pot at showdown against <paramref name="opponents"/> random hands
    /// (ties split); sampled once per number of opponents.
    /// </summary>
    public float[] FieldEquity(int opponents) => opponents <= 1 ? VersusRandom : field.GetOrAdd(opponents, SampleField);

    private static float[] SampleField(int opponents)
    {
        const int samples = 3000;
        var result = new float[N];
        Parallel.For(0, N, cls =>
        {
            var random = new ExpertRandom((ulong)(cls * 7 + opponents * 1000 + 17));
            int[] combos = StartingHands.ClassCombos[cls];
            Span<int> cards = stackalloc int[5 + 2 * 5];
            double share = 0;
            for (int s = 0; s < samples; s++)
            {
                int x = combos[random.Below(combos.Length)];
                int h0 = StartingHands.ComboFirst[x], h1 = StartingHands.ComboSecond[x];
                ulong used = 1UL << h0 | 1UL << h1;
                int need = 5 + 2 * opponents;
                for (int k = 0; k < need;)
                {
                    int card = random.Below(52);
                    ulong bit = 1UL << card;
                    if ((used & bit) != 0) continue;
                    used |= bit;
                    cards[k++] = card;
                }
                int mine = StartingHands.Value7(h0, h1, cards[0], cards[1], cards[2], cards[3], cards[4]);
                int best = 0, ties = 0;
                for (int o = 0; o < opponents; o++)
                {
                    int v = StartingHands.Value7(cards[5 + 2 * o], cards[6 + 2 * o], cards[0], cards[1], cards[2], cards[3], cards[4]);
                    if (v > best) { best = v; ties = 0; }
                    if (v == best) ties++;
                }
                if (mine > best) share += 1;
                else if (mine == best) share += 1.0 / (ties + 1);
            }
            result[cls] = (float)(share / samples);
        });
        return result;
    }
}
