/*
 * Fixes the rule for song ids: 1 to 64 characters, with paths, spaces, control characters and
 * non-ASCII text refused, and the form in which an id is logged.
 */
using Beatstair.Game.Songs;

namespace Beatstair.Game.Tests.Songs;

/// <summary>Which song ids may name a file on the device.</summary>
public sealed class SongIdsTests
{
    /// <summary>
    /// Three dots pass because only "." and ".." have a meaning as folders. The last id is exactly
    /// 64 characters long.
    /// </summary>
    [Theory]
    [InlineData("alpha")]
    [InlineData("neon-drive_2.0")]
    [InlineData("A")]
    [InlineData("...")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123")]
    public void Plain_ids_of_up_to_64_safe_characters_are_valid(string id)
    {
        Assert.True(SongIds.IsValid(id));
    }

    /// <summary>
    /// The accented letter and the Arabic digits count as letters and digits in Unicode, so a check
    /// by Unicode class would wrongly accept them. The last id has 65 characters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("C:\\x")]
    [InlineData("C:")]
    [InlineData("/rooted")]
    [InlineData("a b")]
    [InlineData("tab\there")]
    [InlineData("line\nbreak")]
    [InlineData("nul\0byte")]
    [InlineData("caf\u00e9")]
    [InlineData("\u0661\u0662")]
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234")]
    public void Ids_with_path_parts_other_characters_or_past_64_are_refused(string? id)
    {
        Assert.False(SongIds.IsValid(id));
        Assert.False(LocalStorage.IsPlainFileName(id));
    }

    [Fact]
    public void An_id_in_a_log_line_is_quoted_and_escaped()
    {
        // The line break becomes a backslash and an n, which keeps the log entry on one line.
        Assert.Equal("\"line\\nbreak\"", SongIds.ForLog("line\nbreak"));
        Assert.Equal("\"\"", SongIds.ForLog(null));
    }
}
