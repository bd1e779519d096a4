/*
 * Checks how an exception from file work is sorted into a FailureCause, and how that cause becomes
 * a sentence for the user. One test feeds a table of hand-built exceptions to FailureCauses.Of.
 * The other runs the enum values of language, failed write and cause through FailureTexts.For,
 * then checks how FailureTexts.FolderName writes a path.
 */
using ModCompanion.Catalog;
using ModCompanion.Platform;

namespace ModCompanion.Tests;

public class FailureCauseTests
{
    /// <summary>
    /// The rows take three routes to a cause: by errno (28 and 122 give NoSpace), by exception
    /// type, and through an AggregateException, where the inner exception counts. An errno such as
    /// 5 ends as Other.
    /// </summary>
    public static TheoryData<Exception, FailureCause> Exceptions => new()
    {
        // As .NET gives them on Linux: the errno as the IOException's HResult.
        { new IOException("No space left on device", 28), FailureCause.NoSpace },
        { new IOException("Disk quota exceeded", 122), FailureCause.NoSpace },
        { new IOException("Read-only file system", 30), FailureCause.NoPermission },
        { new UnauthorizedAccessException("Access to the path is denied."), FailureCause.NoPermission },
        { new FileNotFoundException("Could not find file"), FailureCause.Changed },
        { new DirectoryNotFoundException("Could not find a part of the path"), FailureCause.Changed },
        { new IOException("Is a directory", 21), FailureCause.Changed },
        { new AggregateException(new IOException("No space left on device", 28)), FailureCause.NoSpace },
        { new OverflowException("Arithmetic operation resulted in an overflow."), FailureCause.Other },
        { new IOException("Input/output error", 5), FailureCause.Other },
    };

    [Theory]
    [MemberData(nameof(Exceptions))]
    public void File_work_failures_are_sorted_into_what_the_user_can_do_about_them(Exception ex, FailureCause cause) =>
        Assert.Equal(cause, FailureCauses.Of(ex));

    [Fact]
    public void Every_failure_has_its_own_sentence_in_every_language_naming_the_folder_and_never_an_exception_text()
    {
        foreach (var language in Enum.GetValues<DisplayLanguage>())
        {
            foreach (var what in Enum.GetValues<FailedWrite>())
            {
                // The causes come from the enum itself, so a value added later is tested at once:
                // if it borrowed another cause's sentence, Distinct would make the second count
                // smaller.
                var sentences = Enum.GetValues<FailureCause>().Select(c => FailureTexts.For(language, what, c, "Skins Minecraft")).ToList();
                Assert.Equal(sentences.Count, sentences.Distinct().Count());
                Assert.All(sentences, t => Assert.Contains("Skins Minecraft", t));
            }
            // The same cause reads differently for each thing that failed.
            Assert.Equal(3, Enum.GetValues<FailedWrite>().Select(w => FailureTexts.For(language, w, FailureCause.NoSpace, "x")).Distinct().Count());
        }
        // The folder is named by a path that finds it, kept left to right inside a right-to-left sentence.
        const char ltr = ShownPath.LeftToRight;
        Assert.Equal($"{ltr}/srv/mc/com.modcompanion.addons{ltr}", FailureTexts.FolderName("/srv/mc/com.modcompanion.addons/"));
        // This longer path keeps its last two segments behind an ellipsis, whereas the one above
        // loses just its trailing slash.
        Assert.Equal($"{ltr}…/share/com.modcompanion.addons{ltr}", FailureTexts.FolderName("/home/ana/.local/share/com.modcompanion.addons"));
    }
}
