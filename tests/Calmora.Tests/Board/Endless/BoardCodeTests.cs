/*
 * Checks the short text codes that name a board: reading and writing them, refusing bad ones with
 * a reason, and making the same board from the same code. Pinned codes tie a text to its seed,
 * dimensions, fewest drags and a print of the level. Other tests damage valid codes, first with
 * every single typo and neighbour swap, then with random edits, and expect a refusal or a code
 * that still names its own board. The Print helper also serves the tests of the daily board.
 */
using System.Security.Cryptography;
using System.Text;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Endless;

namespace Calmora.Tests.Board.Endless;

public class BoardCodeTests
{
    /// <summary>
    /// Shortens the SHA-256 of the level's fingerprint to its first 16 hex digits, that is 8 bytes.
    /// Any change in the fingerprint text gives another print, so a pinned value can stay short.
    /// </summary>
    internal static string Print(LevelData level) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(LevelFile.Fingerprint(level))))[..16];

    /// <summary>Codes of version 1 and the boards they give, made once and held: a change of generator that moves any of them needs a new version.</summary>
    public static TheoryData<string, ulong, int, int, int, string> Pinned => new()
    {
        { "S1-0000-0004", 0UL, 3, 4, 2, "5C4B87F00185470A" },
        { "S1-0000-C1SA", 12345UL, 4, 4, 2, "A97370898C0748DB" },
        { "M1-0000-0006", 0UL, 5, 5, 3, "5723F39E81DDE894" },
        { "M1-ZZZZ-ZZZK", 34359738367UL, 4, 6, 3, "0BC65A53AA63D390" },
        { "L1-0000-007C", 7UL, 5, 7, 3, "874D4EEC0BADD90C" },
        { "L1-00KA-9854", 20260101UL, 5, 8, 3, "D7C97DBEA08AB0BA" },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void APinnedCodeGivesItsBoard(string text, ulong seed, int columns, int rows, int fewest, string print)
    {
        var code = BoardCode.Parse(text);
        // The seed is written in base 32 before the final check character. In S1-0000-C1SA the
        // digits C, 1 and S are 12, 1 and 25, and 12 * 1024 + 1 * 32 + 25 = 12345.
        Assert.Equal(seed, code.Seed);
        // Writing the code back must give the pinned text exactly, check character included.
        Assert.Equal(text, code.ToString());
        var board = BoardMaker.Make(code);
        Assert.Equal((columns, rows), (board.Level.gridSize.x, board.Level.gridSize.y));
        Assert.Equal(fewest, board.Fewest);
        Assert.Equal(print, Print(board.Level));
    }

    /// <summary>
    /// The first row differs from its meant code in the size letter, which is not forgiven. The
    /// others differ only in case, spaces, kinds of dash or the letter o typed for 0, or not at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("m1 0000 c1sa", "S1-0000-C1SA", false)]
    [InlineData("s1-oooo-c1sa", "S1-0000-C1SA", true)]
    [InlineData("S1-0000-C1SA", "S1-0000-C1SA", true)]
    [InlineData("  s1—0000–c1sa\n", "S1-0000-C1SA", true)]
    [InlineData("C1-0000-04Q3", "C1-0000-04Q3", true)]
    public void ReadingForgivesCaseDashesAndLookalikes(string typed, string meant, bool same)
    {
        var ok = BoardCode.TryParse(typed, out var code, out _);
        // A refused text gives false without comparing, so the row expecting false passes whether
        // the text is refused or read as another code.
        Assert.Equal(same, ok && code == BoardCode.Parse(meant));
    }

    /// <summary>
    /// Text with nothing but spaces and dashes counts as Empty. M1-0000-0006 is the valid code
    /// behind many rows: 0007 changes its check character, 0060 swaps its last two, and one
    /// character too few or too many is BadShape. The letter U is refused, not read as a lookalike.
    /// </summary>
    [Theory]
    [InlineData(null, BoardCodeProblem.Empty)]
    [InlineData("", BoardCodeProblem.Empty)]
    [InlineData(" - - ", BoardCodeProblem.Empty)]
    [InlineData("M1-0000-0007", BoardCodeProblem.WrongCheck)]
    [InlineData("M1-0000-0060", BoardCodeProblem.WrongCheck)]
    [InlineData("X1-0000-0006", BoardCodeProblem.UnknownSize)]
    [InlineData("#1-0000-0006", BoardCodeProblem.BadCharacter)]
    [InlineData("M1-0U00-0006", BoardCodeProblem.BadCharacter)]
    [InlineData("M1-0000-000", BoardCodeProblem.BadShape)]
    [InlineData("M1-0000-00066", BoardCodeProblem.BadShape)]
    [InlineData("M", BoardCodeProblem.BadShape)]
    [InlineData("M1-0000-0006-M1-0000-0006-M1-0000-0006-M1", BoardCodeProblem.TooLong)]
    [InlineData("M1-0000-00é6", BoardCodeProblem.BadCharacter)]
    public void AnythingElseIsRefusedWithItsReason(string? text, BoardCodeProblem expected)
    {
        Assert.False(BoardCode.TryParse(text, out var code, out var problem));
        Assert.Equal(expected, problem);
        // A refusal leaves the out value at its default, and Parse must report the same problem
        // through its exception, for null text too.
        Assert.Equal(default, code);
        var thrown = Assert.Throws<BoardCodeException>(() => BoardCode.Parse(text!));
        Assert.Equal(expected, thrown.Problem);
    }

    [Fact]
    public void ACodeOfALaterVersionIsRefusedAsSuch()
    {
        // A well-formed code whose check character fits, made by a later version.
        var later = new BoardCode(BoardSizeClass.Medium, BoardCode.CURRENT_VERSION + 1, 42).ToString();
        Assert.False(BoardCode.TryParse(later, out _, out var problem));
        // ToString gives the code a fitting check character, so the version is the only thing left
        // to refuse.
        Assert.Equal(BoardCodeProblem.UnknownVersion, problem);
    }

    [Fact]
    public void ALevelCodeNamesAShippedLevelOnlyWhenItExists()
    {
        var levels = new List<LevelData> { new(), new() };
        // Level codes count from zero: with two levels, 1 names the last and 2 is just past the
        // end.
        Assert.True(BoardMaker.TryResolve(BoardCode.ForLevel(1), levels, out var level, out _));
        Assert.Same(levels[1], level);
        Assert.False(BoardMaker.TryResolve(BoardCode.ForLevel(2), levels, out level, out var problem));
        Assert.Null(level);
        Assert.Equal(BoardCodeProblem.NoSuchLevel, problem);
    }

    [Fact]
    public void EverySingleTypoAndNeighbourSwapIsCaught()
    {
        var random = new Random(5);
        for (var k = 0; k < 300; k++)
        {
            // Seven base 32 digits hold 35 bits, so seeds stay below 2^35.
            var text = BoardCode.Generated((BoardSizeClass)random.Next(3), (ulong)random.NextInt64(1L << 35)).ToString();
            // Skips the dashes and the size letter at index 0. That leaves 9 places, and with 31
            // other characters each there are 279 typos per code.
            var places = Enumerable.Range(0, text.Length).Where(i => text[i] != '-' && i > 0).ToArray();
            foreach (var i in places)
            {
                foreach (var c in "0123456789ABCDEFGHJKMNPQRSTVWXYZ")
                {
                    if (c == text[i]) continue;
                    var typo = text[..i] + c + text[(i + 1)..];
                    Assert.False(BoardCode.TryParse(typo, out _, out _), typo);
                }
            }
            // Dashes are removed so that characters on either side of one count as neighbours too.
            var digits = text.Replace("-", "");
            for (var i = 1; i + 1 < digits.Length; i++)
            {
                // Swapping equal characters gives back the same valid code.
                if (digits[i] == digits[i + 1]) continue;
                var swapped = digits[..i] + digits[i + 1] + digits[i] + digits[(i + 2)..];
                Assert.False(BoardCode.TryParse(swapped, out _, out _), swapped);
            }
        }
    }

    /// <summary>
    /// Seeded random corruptions of valid codes (characters changed, dropped, doubled, swapped,
    /// junk added): each is refused, or is a valid code whose board is the board of the seed it
    /// names. Boards are made for a sample of the accepted ones (making each is the slow part).
    /// </summary>
    [Fact]
    public void CorruptedCodesAreRefusedOrGiveTheBoardTheyName()
    {
        var random = new Random(2027);
        // Mixes valid digits, lower case, lookalikes and dashes, which may be forgiven, with junk
        // such as a null character and a text direction mark.
        const string pool = "0123456789ABCDEFGHJKMNPQRSTVWXYZabcxyzILOU-— #é\u0000\u202E漢";
        var accepted = 0;
        var checkedBoards = 0;
        for (var k = 0; k < 10_000; k++)
        {
            var original = BoardCode.Generated((BoardSizeClass)random.Next(3), (ulong)random.NextInt64(1L << 35));
            var text = new StringBuilder(original.ToString());
            var edits = 1 + random.Next(3);
            for (var e = 0; e < edits; e++)
            {
                // The place may be just past the last character. That is valid for Insert, while
                // the guards on the other cases send it to the default, which appends up to 59
                // copies of one character.
                var at = random.Next(text.Length + 1);
                switch (random.Next(5))
                {
                    case 0 when at < text.Length: text[at] = pool[random.Next(pool.Length)]; break;
                    case 1 when at < text.Length: text.Remove(at, 1); break;
                    case 2: text.Insert(at, pool[random.Next(pool.Length)]); break;
                    case 3 when at + 1 < text.Length: (text[at], text[at + 1]) = (text[at + 1], text[at]); break;
                    default: text.Append(new string(pool[random.Next(pool.Length)], random.Next(60))); break;
                }
            }
            if (!BoardCode.TryParse(text.ToString(), out var read, out var problem))
            {
                Assert.NotEqual(BoardCodeProblem.None, problem);
                Assert.False(string.IsNullOrEmpty(BoardCode.Describe(problem)));
                continue;
            }
            accepted++;
            // An accepted code must survive being written and read again.
            Assert.Equal(read, BoardCode.Parse(read.ToString()));
            // Codes of shipped levels are not made from a seed, so they are skipped here. The cap
            // of 200 limits the slow making, while reading is still checked for all 10,000.
            if (read.Size == BoardSizeClass.Level || checkedBoards >= 200) continue;
            checkedBoards++;
            var made = BoardMaker.Make(read);
            Assert.Equal(read, made.Code);
            // Making the board again from size and seed alone shows that nothing else in the
            // damaged text affects it.
            Assert.Equal(Print(BoardMaker.Make(BoardCode.Generated(read.Size, read.Seed)).Level), Print(made.Level));
        }
        Assert.True(accepted > 0, "some corruptions (a swap of equal characters, a lookalike) leave a valid code");
    }
}
