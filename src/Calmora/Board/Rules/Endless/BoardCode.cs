namespace Calmora.Board.Rules.Endless;

/// <summary>
/// A short code that names one board, for a person to read aloud and type: <c>M1-7K2Q-9XPF</c>
/// is the size class (S, M, L; C for a shipped level), the generator's version, then seven
/// characters of the seed (35 bits; for a shipped level its number) and one check character.
/// The characters are Crockford's base 32 (no I, L, O or U), read back without regard to case,
/// with O taken as 0 and I or L as 1 and dashes and spaces anywhere. The check character is a
/// sum over GF(32) with a different weight at each place, so it catches every single wrong
/// character and every swap of two neighbouring ones.
/// </summary>
public readonly record struct BoardCode(BoardSizeClass Size, int Version, ulong Seed)
{
    /// <summary>The version of the generator that this program makes new codes with.</summary>
    public const int CURRENT_VERSION = 1;

    /// <summary>Versions this program can still make the boards of.</summary>
    public const int OLDEST_VERSION = 1;

    public const int SEED_CHARACTERS = 7;

    public const ulong SEED_LIMIT = 1UL << (5 * SEED_CHARACTERS);

    /// <summary>Longest text looked at: anything longer is junk, refused before it is read.</summary>
    public const int MAX_TEXT = 40;

    private const string ALPHABET = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    private static readonly char[] sizeLetters = ['S', 'M', 'L', 'C'];

    public static BoardCode Generated(BoardSizeClass size, ulong seed) => new(size, CURRENT_VERSION, seed % SEED_LIMIT);

    public static BoardCode ForLevel(int number) => new(BoardSizeClass.Level, CURRENT_VERSION, (ulong)number);

    /// <summary>Where a written code has its dashes: after its first two characters and after the next four (<c>M1-53AW-Y4NE</c>).</summary>
    public static ReadOnlySpan<int> DashesAfter => [2, 6];

    public override string ToString()
    {
        Span<int> digits = stackalloc int[SEED_CHARACTERS + 3];
        digits[0] = (int)Size;
        digits[1] = Version;
        for (var i = 0; i < SEED_CHARACTERS; i++) digits[2 + i] = (int)((Seed >> (5 * (SEED_CHARACTERS - 1 - i))) & 31);
        digits[^1] = Check(digits[..^1]);
        var seed = new string(digits[2..^1].ToArray().Select(d => ALPHABET[d]).ToArray());
        return $"{sizeLetters[(int)Size]}{ALPHABET[Version]}-{seed[..4]}-{seed[4..]}{ALPHABET[digits[^1]]}";
    }

    /// <summary>Reads a code; on failure, <paramref name="problem"/> says why and no code is given.</summary>
    public static bool TryParse(string? text, out BoardCode code, out BoardCodeProblem problem)
    {
        code = default;
        problem = Read(text, out code);
        return problem == BoardCodeProblem.None;
    }

    public static BoardCode Parse(string text) => TryParse(text, out var code, out var problem) ? code : throw new BoardCodeException(problem, text);

    private static BoardCodeProblem Read(string? text, out BoardCode code)
    {
        code = default;
        if (text is null) return BoardCodeProblem.Empty;
        if (text.Length > MAX_TEXT) return BoardCodeProblem.TooLong;
        Span<char> kept = stackalloc char[MAX_TEXT];
        var count = 0;
        foreach (var c in text)
        {
            if (IsSeparator(c)) continue;
            kept[count++] = char.ToUpperInvariant(c);
        }
        if (count == 0) return BoardCodeProblem.Empty;
        var sizeIndex = Array.IndexOf(sizeLetters, kept[0]);
        if (sizeIndex < 0) return char.IsAsciiLetterOrDigit(kept[0]) ? BoardCodeProblem.UnknownSize : BoardCodeProblem.BadCharacter;
        Span<int> digits = stackalloc int[SEED_CHARACTERS + 3];
        digits[0] = sizeIndex;
        for (var i = 1; i < count; i++)
        {
            if (i >= digits.Length) return BoardCodeProblem.BadShape;
            var value = Digit(kept[i]);
            if (value < 0) return BoardCodeProblem.BadCharacter;
            digits[i] = value;
        }
        if (count != digits.Length) return BoardCodeProblem.BadShape;
        if (Check(digits[..^1]) != digits[^1]) return BoardCodeProblem.WrongCheck;
        var version = digits[1];
        if (version < OLDEST_VERSION || version > CURRENT_VERSION) return BoardCodeProblem.UnknownVersion;
        ulong seed = 0;
        for (var i = 0; i < SEED_CHARACTERS; i++) seed = (seed << 5) | (uint)digits[2 + i];
        code = new BoardCode((BoardSizeClass)sizeIndex, version, seed);
        return BoardCodeProblem.None;
    }

    /// <summary>Whether the reader passes over the character: a dash (any of the dashes a text may bring) or a space.</summary>
    public static bool IsSeparator(char c) => c is '-' or ' ' or '\t' or '\r' or '\n' or '\u2010' or '\u2011' or '\u2012' or '\u2013' or '\u2014' or '\u2212';

    /// <summary>Whether a code may begin with the letter (either case): one of the size classes'.</summary>
    public static bool IsSizeLetter(char c) => Array.IndexOf(sizeLetters, char.ToUpperInvariant(c)) >= 0;

    private static int Digit(char c)
    {
        c = c switch { 'O' => '0', 'I' or 'L' => '1', _ => c };
        return c < 128 ? ALPHABET.IndexOf(c) : -1;
    }

    /// <summary>Sum of digit × α^(place+1) in GF(32) (α a root of x^5 + x^2 + 1).</summary>
    private static int Check(ReadOnlySpan<int> digits)
    {
        var sum = 0;
        var weight = 2;
        foreach (var digit in digits)
        {
            sum ^= Multiply(digit, weight);
            weight = Multiply(weight, 2);
        }
        return sum;
    }

    private static int Multiply(int a, int b)
    {
        var product = 0;
        while (b != 0)
        {
            if ((b & 1) != 0) product ^= a;
            b >>= 1;
            a <<= 1;
            if ((a & 32) != 0) a ^= 0b100101;
        }
        return product;
    }

    /// <summary>The English message for a problem (the command line's; the game shows its captions).</summary>
    public static string Describe(BoardCodeProblem problem) => problem switch
    {
        BoardCodeProblem.Empty => "no code given",
        BoardCodeProblem.TooLong => $"too long for a board code (they are like M1-7K2Q-9XPF)",
        BoardCodeProblem.BadCharacter => "a character that no board code has (codes use 0-9 and A-Z without I, L, O, U after the size letter)",
        BoardCodeProblem.BadShape => "not the shape of a board code (a size letter, a version, then 8 characters, like M1-7K2Q-9XPF)",
        BoardCodeProblem.UnknownSize => "the first letter names no board size (S, M or L, or C for a level)",
        BoardCodeProblem.UnknownVersion => "a code from a newer version of Calmora; update the game to play it",
        BoardCodeProblem.WrongCheck => "a typo: the code's last character does not match the rest",
        BoardCodeProblem.NoSuchLevel => "no level has that number",
        _ => "a board code",
    };
}
