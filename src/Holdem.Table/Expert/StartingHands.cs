using System.Runtime.CompilerServices;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic.Expert;

/// <summary>
/// The 169 starting-hand classes and the 1,326 two-card combinations. A class is a cell of the
/// usual 13 × 13 grid: row and column are ranks (0 = two … 12 = ace); a pair sits on the diagonal,
/// a suited hand at (high, low), an offsuit hand at (low, high). Card ids are (rank − 2) × 4 + suit.
/// </summary>
public static class StartingHands
{
    public const int Classes = 169;
    public const int Combos = 1326;

    /// <summary>The two card ids of each combination.</summary>
    public static readonly byte[] ComboFirst = new byte[Combos], ComboSecond = new byte[Combos];

    /// <summary>The class of each combination.</summary>
    public static readonly short[] ComboClass = new short[Combos];

    /// <summary>The combination index of two card ids, by first × 52 + second (either order).</summary>
    private static readonly short[] comboIndex = new short[52 * 52];

    /// <summary>The combinations of each class: 6 for a pair, 4 suited, 12 offsuit.</summary>
    public static readonly int[][] ClassCombos = new int[Classes][];

    static StartingHands()
    {
        var lists = new List<int>[Classes];
        for (int c = 0; c < Classes; c++) lists[c] = new List<int>();
        int n = 0;
        for (int a = 0; a < 52; a++)
            for (int b = a + 1; b < 52; b++)
            {
                ComboFirst[n] = (byte)a;
                ComboSecond[n] = (byte)b;
                int cls = ClassOf(a, b);
                ComboClass[n] = (short)cls;
                comboIndex[a * 52 + b] = comboIndex[b * 52 + a] = (short)n;
                lists[cls].Add(n);
                n++;
            }
        for (int c = 0; c < Classes; c++) ClassCombos[c] = lists[c].ToArray();
    }

    public static int RankOf(int cardId) => cardId >> 2;

    public static int SuitOf(int cardId) => cardId & 3;

    /// <summary>The class of two distinct card ids.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ClassOf(int a, int b)
    {
        int ra = a >> 2, rb = b >> 2;
        int high = Math.Max(ra, rb), low = Math.Min(ra, rb);
        if (high == low) return high * 13 + high;
        return (a & 3) == (b & 3) ? high * 13 + low : low * 13 + high;
    }

    public static int ComboOf(int a, int b) => comboIndex[a * 52 + b];

    public static bool IsPair(int cls) => cls / 13 == cls % 13;

    public static bool IsSuited(int cls) => cls / 13 > cls % 13;

    /// <summary>How many combinations the class has.</summary>
    public static int Size(int cls) => IsPair(cls) ? 6 : IsSuited(cls) ? 4 : 12;

    private const string RankLetters = "23456789TJQKA";

    /// <summary>The class of a notation such as "AKs", "T9o" or "77".</summary>
    public static int Parse(string notation)
    {
        if (notation.Length < 2) throw new FormatException($"Not a starting hand: {notation}");
        int high = RankLetters.IndexOf(char.ToUpperInvariant(notation[0]));
        int low = RankLetters.IndexOf(char.ToUpperInvariant(notation[1]));
        if (high < 0 || low < 0) throw new FormatException($"Not a starting hand: {notation}");
        if (high < low) (high, low) = (low, high);
        if (high == low) return high * 13 + high;
        bool suited = notation.Length > 2 && char.ToLowerInvariant(notation[2]) == 's';
        return suited ? high * 13 + low : low * 13 + high;
    }

    /// <summary>The notation of a class ("AKs", "T9o", "77").</summary>
    public static string Notation(int cls)
    {
        int row = cls / 13, col = cls % 13;
        if (row == col) return $"{RankLetters[row]}{RankLetters[row]}";
        int high = Math.Max(row, col), low = Math.Min(row, col);
        return $"{RankLetters[high]}{RankLetters[low]}{(row > col ? 's' : 'o')}";
    }

    /// <summary>Whether two combinations share a card.</summary>
    public static bool Overlap(int x, int y)
    {
        int a = ComboFirst[x], b = ComboSecond[x], c = ComboFirst[y], d = ComboSecond[y];
        return a == c || a == d || b == c || b == d;
    }

    /// <summary>The value of seven card ids with the game's evaluator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Value7(int c0, int c1, int c2, int c3, int c4, int c5, int c6) =>
        FastHandEvaluator.Evaluate7(c0, c1, c2, c3, c4, c5, c6);
}
