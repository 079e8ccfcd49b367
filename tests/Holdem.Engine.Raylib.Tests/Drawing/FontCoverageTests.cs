/*
 * Tests fonts from raw data to drawn glyphs: reading a list of covered characters, taking one face
 * out of a font collection, and splitting names in several scripts into runs that each have a
 * face. The first two tests work on plain text and bytes. The last needs an open window for its
 * glyph atlases and closes it in a finally block, which also runs when the test is skipped for
 * want of a font.
 */
using System.Buffers.Binary;
using Holdem.Engine.Raylib.Drawing;
using Holdem.Testing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class FontCoverageTests
{
    private readonly VirtualDisplay display = VirtualDisplay.Shared;

    [Theory]
    [InlineData(0x20, true)]
    [InlineData(0x7E, true)]
    [InlineData(0x7F, false)]
    [InlineData(0x418, true)]   // И, inside 400-4ff
    [InlineData(0x3A2, false)]  // between two ranges
    [InlineData(0x674E, false)] // 李
    public void Coverage_reads_fontconfigs_ranges(int codepoint, bool covered)
    {
        // The ranges are hexadecimal and include both ends: 7E is covered and 7F is not, and 3A2
        // falls in the gap between 3a1 and 3a3.
        var coverage = CharCoverage.Parse("20-7e a0-2e9 391-3a1 3a3-3a9 400-4ff\n")!;
        Assert.Equal(covered, coverage.Contains(codepoint));
        // Empty output gives null, not a coverage that contains nothing, so callers have to check
        // for it.
        Assert.Null(CharCoverage.Parse(""));
    }

    [Fact]
    public void The_first_face_of_a_collection_becomes_a_font_whose_tables_are_where_its_directory_says()
    {
        // A collection of one face with one table "test" holding four bytes.
        var ttc = new byte[16 + 12 + 16 + 4];
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        // The face's directory starts at byte 16, right after the collection header. Its 12-byte
        // head puts the table record at 28, and the record's 16 bytes put the data at 44, the
        // offset written below.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), 16);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(ttc.AsSpan(20), 1);
        "test"u8.CopyTo(ttc.AsSpan(28));
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(36), 44);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(40), 4);
        "DATA"u8.CopyTo(ttc.AsSpan(44));

        var font = FontFace.FirstFaceOfCollection(ttc);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        // The table record follows the 12-byte head and keeps its offset 8 bytes in. The test
        // follows that offset, so the data may be placed anywhere as long as the directory points
        // to it.
        uint offset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 8));
        Assert.Equal("DATA", System.Text.Encoding.ASCII.GetString(font, (int)offset, 4));
    }

    [SkippableFact]
    public void Names_outside_latin_1_are_drawn_with_their_own_glyphs_or_a_box_never_a_question_mark()
    {
        HiddenWindow.Open(display, 320, 240, "font test");
        try
        {
            using var fonts = new FontSet(new Logging.GameLog());
            Skip.IfNot(fonts.HasTrueType, "no TrueType font on this machine");
            const string names = "Ибрагим Αλέξης Amélie ✓ 李雷";
            fonts.Require(names);
            Assert.True(fonts.Commit());

            foreach (var bold in new[] { false, true })
            {
                var runs = fonts.Runs(names, bold);
                // The Chinese name is removed from both sides, whether it came back as itself or
                // as two boxes. Everything else must return complete and in order.
                Assert.Equal(names.Replace("李雷", ""), string.Concat(runs.Select(r => r.run)).Replace("□□", "").Replace("李雷", ""));
                foreach (var (face, run) in runs)
                {
                    foreach (var rune in run.EnumerateRunes())
                    {
                        if (rune.Value == ' ') continue;
                        var font = face!.Pick(36);
                        // Raylib answers with a substitute glyph when a font lacks the character,
                        // so comparing the value proves the face has its own. A box is looked up
                        // as the box character itself.
                        Assert.Equal(rune.Value, Rl.GetGlyphInfo(font, rune.Value).Value);
                    }
                }
                // The Chinese name comes from a CJK face when one is installed, else it is two boxes.
                var last = runs[^1];
                Assert.True(last.run.EndsWith("李雷", StringComparison.Ordinal) || last.run.EndsWith("□□", StringComparison.Ordinal), last.run);
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
