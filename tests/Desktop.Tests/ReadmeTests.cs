/*
 * Reads the README's --screenshot examples and asks git whether each named file is ignored, so
 * that following the docs leaves no stray file in a checkout.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Tamblewick.Desktop.Tests;

public sealed class ReadmeTests
{
    [Fact]
    public void The_screenshot_example_writes_where_git_ignores_it()
    {
        var repo = RepoRoot();
        var readme = File.ReadAllText(Path.Combine(repo, "README.md"));
        // The literal word FILE is the placeholder in the option's syntax, not an example.
        var shots = Regex.Matches(readme, @"--screenshot\s+(?<file>[^\s`]+)").Select(m => m.Groups["file"].Value).Where(f => f != "FILE").ToList();
        Assert.NotEmpty(shots);

        foreach (var shot in shots)
        {
            // check-ignore exits with 0 only for an ignored path; --no-index makes tracked files
            // count too.
            var check = new ProcessStartInfo("git", ["check-ignore", "--no-index", "-q", shot]) { WorkingDirectory = repo };
            using var git = Process.Start(check)!;
            git.WaitForExit();
            Assert.True(git.ExitCode == 0, $"{shot} from the README would be a new file in the checkout");
        }
    }

    private static string RepoRoot([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", ".."));
}
