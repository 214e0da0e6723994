/*
 * Checks the note shown after a share, from the press of the share button to the toast, and how an
 * Arabic note is laid out. Scene builds a share scene on the fixture's language table and sets the
 * run's language; the tests then press share and compare the toast with the outcome. The last test
 * needs no scene: it fills the Arabic text itself and reads glyph positions from the fixture's
 * text engine.
 */
using Calmora.Localisation;
using Calmora.Platform.Typesetting;
using Calmora.Sharing;
using Calmora.Tests.Sharing;
using Calmora.Tests.Text;

namespace Calmora.Tests.Localisation;

/// <summary>The note a share leaves on screen, in the run's language, with the shipped table and fonts.</summary>
public sealed class ShareNoteTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    private const int ARABIC = 1;

    private ShareScene Scene(int languageId)
    {
        var s = new ShareScene(languages: fixture.Languages);
        // The language is part of the progress, so it is replaced here, before any share is
        // pressed.
        s.Progress = s.Progress with { LanguageId = languageId };
        return s;
    }

    [Theory]
    [InlineData(0, "Picture saved to ", "The share text is on the clipboard.")]
    [InlineData(1, "تم حفظ الصورة في ", "نص المشاركة موجود في الحافظة.")]
    [InlineData(7, "Bild gespeichert unter ", "Der Text zum Teilen ist in der Zwischenablage.")]
    [InlineData(11, "画像を ", "テキストをクリップボードにコピーしました。")]
    [InlineData(15, "Изображение сохранено: ", "Текст скопирован в буфер обмена.")]
    public void ASharedPictureIsReportedInTheRunsLanguageWithThePathAsItIs(int languageId, string opening, string copied)
    {
        using var s = Scene(languageId);
        s.PressPuzzleShare();
        var outcome = s.Settle();
        Assert.True(outcome.Succeeded, outcome.Message);
        var lines = s.Toast.Message.Split('\n');
        // A successful share leaves two lines: where the picture went, then that the text is on
        // the clipboard.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(opening, lines[0], StringComparison.Ordinal);
        // The path keeps its Western digits ("Tolvane-Share0") in every language.
        Assert.Contains(CameraShare.ShortPath(outcome.PicturePath!), lines[0], StringComparison.Ordinal);
        Assert.Equal(copied, lines[1]);
        Assert.Equal(s.Toast.Message, outcome.Message);
    }

    /// <summary>
    /// The opening is translated, while the reason after it stays in English. Language 40 has no
    /// record, so its note falls back to English and names the missing language, although the
    /// capture is set to fail there too.
    /// </summary>
    [Theory]
    [InlineData(0, "Nothing was shared: the screen could not be captured (the device was lost).")]
    [InlineData(6, "Rien n’a été partagé\u00A0: the screen could not be captured (the device was lost).")]
    [InlineData(17, "Hiçbir şey paylaşılmadı: the screen could not be captured (the device was lost).")]
    [InlineData(40, "Nothing was shared: the language table has no language 40.")]
    public void AFailedShareSaysWhyInTheRunsLanguageOrInEnglishWithoutOne(int languageId, string note)
    {
        using var s = Scene(languageId);
        s.Capture.Failure = new InvalidOperationException("the device was lost");
        s.PressPuzzleShare();
        Assert.False(s.Outcomes.Single().Succeeded);
        Assert.Equal(note, s.Toast.Message);
    }

    [Fact]
    public void AnArabicNoteKeepsThePathInOnePieceReadingLeftToRight()
    {
        const string path = "~/Pictures/Calmora/Tolvane-Share12.png";
        var note = LanguageText.Fill(fixture.Languages.languages[ARABIC].pictureSaved, ARABIC, CameraShare.PATH_PLACEHOLDER, path);
        var layout = fixture.Engine.Layout(note, new TextStyle(34f, Language: LanguageTags.ForId(ARABIC)));
        var glyphs = TextFixture.Glyphs(layout);
        // Glyph 0 is the one a font shows for a character it lacks, so none may appear.
        Assert.DoesNotContain(glyphs, g => g.glyph == 0);

        var start = note.IndexOf(path, StringComparison.Ordinal);
        // A cluster is compared with positions in the note, which tells the glyphs of the path
        // from those of the words around it.
        bool InPath(int cluster) => cluster >= start && cluster < start + path.Length;
        var pathGlyphs = glyphs.Where(g => InPath(g.cluster)).OrderBy(g => g.x).ToList();
        // Left to right in the order it is written, the "~/" at its left end.
        Assert.Equal(pathGlyphs.Select(g => g.cluster).Order(), pathGlyphs.Select(g => g.cluster));
        Assert.Equal(start, pathGlyphs[0].cluster);
        // Nothing else lies between its ends; the Arabic words are to its right, as they come first.
        var (left, right) = (pathGlyphs[0].x, pathGlyphs[^1].x);
        // Spaces and the left-to-right marks around the path are left out, as they show nothing.
        Assert.DoesNotContain(glyphs, g => !InPath(g.cluster) && g.x > left && g.x < right && g.glyph != 0 && note[g.cluster] is not ('\u200E' or ' '));
        Assert.True(glyphs.Where(g => g.cluster < start && note[g.cluster] is not ('\u200E' or ' ')).Min(g => g.x) > right, "the Arabic words are not right of the path");
    }
}
