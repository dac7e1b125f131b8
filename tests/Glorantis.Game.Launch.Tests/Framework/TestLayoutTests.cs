/*
 * Walks the tests folder and checks that each C# source lies below a folder holding a project
 * file, and that each project is named in Glorantis.slnx. RepositoryRoot finds the starting point
 * and Sources lists the files, leaving out build output.
 */
using Xunit;

namespace Glorantis.Tests.Framework
{
    /// <summary>The game's tests are split over several projects; a file or project left outside them would never run.</summary>
    public sealed class TestLayoutTests
    {
        [Fact]
        public void EveryTestSourceIsInAProjectAndEveryTestProjectIsInTheSolution()
        {
            var root = RepositoryRoot();
            var tests = Path.Combine(root, "tests");
            var solution = File.ReadAllText(Path.Combine(root, "Glorantis.slnx"));
            var projects = Sources(tests, "*.csproj").ToList();
            // The trailing separator makes the prefix test match whole folder names: "tests/A/"
            // does not cover "tests/AB/x.cs".
            var projectFolders = projects.Select(p => Path.GetDirectoryName(p) + Path.DirectorySeparatorChar).ToList();

            var orphans = Sources(tests, "*.cs").Where(f => !projectFolders.Any(d => f.StartsWith(d, StringComparison.Ordinal)));
            Assert.Empty(orphans.Select(f => Path.GetRelativePath(root, f)));
            // The solution is searched as text, with forward slashes. The quotes keep a path from
            // matching as the tail of a longer one.
            var unlisted = projects.Select(p => Path.GetRelativePath(root, p).Replace('\\', '/')).Where(p => !solution.Contains("\"" + p + "\"", StringComparison.Ordinal));
            Assert.Empty(unlisted);
        }

        private static IEnumerable<string> Sources(string folder, string pattern)
        {
            var sep = Path.DirectorySeparatorChar;
            return Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal));
        }

        private static string RepositoryRoot()
        {
            // Climbs from the folder of the test binaries, so the working directory does not
            // matter.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Glorantis.slnx"))) return dir.FullName;
            throw new InvalidOperationException("No Glorantis.slnx above " + AppContext.BaseDirectory);
        }
    }
}
