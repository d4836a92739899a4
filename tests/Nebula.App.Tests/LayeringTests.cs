/*
 * Checks the references between projects by reading the project files themselves, not the built
 * assemblies. ProjectGraph.Read turns each one into a node with its project and package
 * references, and Violations walks that graph breadth first from one project and returns the
 * forbidden names as readable chains. The theory runs this walk over the real repository once for
 * each entry in Rules. The fact runs it over a small tree written to a temporary folder, so that
 * the walk itself is tested against chains known beforehand.
 */
using System.Xml.Linq;
using Nebula.Engine;

namespace Nebula.App.Tests;

/// <summary>
/// The layers stay apart as the project files say, through every chain of references: the engine knows no game and
/// no graphics library, the game no window, server or executable, and the server shares only the contracts.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>One rule: what a project must not reach. "*" is any project; packages match by a part of their id.</summary>
    public sealed record Rule(string Project, string[] Projects, string[] Packages);

    /// <summary>
    /// An empty list forbids nothing of its kind: Nebula.Server may use any package, while
    /// Nebula.Contracts, with "*" twice, may reference no project and no package at all.
    /// </summary>
    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "Nebula.Engine", ["*"], ["MonoGame"] },
        { "Nebula.Game", ["Nebula.Engine.Desktop", "Nebula.Server", "Nebula.App"], ["MonoGame"] },
        { "Nebula.Server", ["Nebula.Engine", "Nebula.Game", "Nebula.Platform"], [] },
        { "Nebula.Contracts", ["*"], ["*"] },
        { "Nebula.Platform", ["Nebula.Game", "Nebula.Server"], [] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void ProjectsReachOnlyTheLayersBelowThem(string project, string[] projects, string[] packages)
    {
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository above the tests");
        var graph = ProjectGraph.Read(root, "src", "tools");
        // A project missing from the graph reaches nothing and would pass any rule, so a renamed
        // or misspelled project has to fail here first.
        Assert.Contains(project, graph.Names);

        var offending = graph.Violations(new Rule(project, projects, packages));

        Assert.True(offending.Count == 0, $"{project} must not reach: " + string.Join("; ", offending));
    }

    [Fact]
    public void AReferenceTwoStepsAwayIsNamedWithItsChain()
    {
        var root = Directory.CreateTempSubdirectory("nebula-layers-").FullName;
        try
        {
            Write(root, "src/A/A.csproj", ["../B/B.csproj"], ["Serilog"]);
            Write(root, "src/B/B.csproj", ["../C/C.csproj"], []);
            Write(root, "src/C/C.csproj", [], ["MonoGame.Framework.DesktopGL"]);
            Write(root, "tools/T/T.csproj", ["../../src/C/C.csproj"], []);
            var graph = ProjectGraph.Read(root, "src", "tools");

            // B is passed through but not reported, because the rule names only C, and Serilog
            // does not contain "monogame". The shorter chain comes first since it is a prefix of
            // the longer one.
            Assert.Equal(new[] { "A → B → C", "A → B → C → MonoGame.Framework.DesktopGL" },
                graph.Violations(new Rule("A", ["C"], ["monogame"])));
            Assert.Equal(new[] { "T → C", "T → C → MonoGame.Framework.DesktopGL" }, graph.Violations(new Rule("T", ["*"], ["*"])));
            // References are followed only from the referring project to its target, so A and B,
            // which lead to C, are not reached from it.
            Assert.Empty(graph.Violations(new Rule("C", ["A", "B"], ["Serilog"])));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void Write(string root, string file, string[] projects, string[] packages)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The elements carry no XML namespace, which is what lets Read find them by their bare
        // names.
        new XDocument(new XElement("Project", new XAttribute("Sdk", "Microsoft.NET.Sdk"),
            new XElement("ItemGroup", projects.Select(p => new XElement("ProjectReference", new XAttribute("Include", p)))),
            new XElement("ItemGroup", packages.Select(p => new XElement("PackageReference", new XAttribute("Include", p), new XAttribute("Version", "1.0.0"))))))
            .Save(path);
    }

    /// <summary>The project and package references of every project file under some folders, by project name.</summary>
    private sealed class ProjectGraph
    {
        private readonly Dictionary<string, (List<string> projects, List<string> packages)> _nodes = new(StringComparer.Ordinal);

        public IEnumerable<string> Names => _nodes.Keys;

        public static ProjectGraph Read(string root, params string[] folders)
        {
            var graph = new ProjectGraph();
            foreach (var folder in folders)
            {
                var dir = Path.Combine(root, folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var file in Directory.EnumerateFiles(dir, "*.csproj", SearchOption.AllDirectories))
                {
                    // Compares whole path segments, so copies under build output are skipped but a
                    // folder such as "objects" is not.
                    if (file.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
                    var doc = XDocument.Load(file);
                    // An item without an Include attribute gives null, which OfType drops.
                    var includes = (string item) => doc.Descendants(item).Select(e => (string?)e.Attribute("Include")).OfType<string>();
                    // Project files often use backslashes, which are no separators on Linux:
                    // without the replacement "..\B\B.csproj" would not shorten to "B" there.
                    var projects = includes("ProjectReference").Select(p => Path.GetFileNameWithoutExtension(p.Replace('\\', '/'))).ToList();
                    // Nodes are keyed by file name without folder, so of two project files with
                    // the same name the one read later replaces the other.
                    graph._nodes[Path.GetFileNameWithoutExtension(file)] = (projects, includes("PackageReference").ToList());
                }
            }
            return graph;
        }

        /// <summary>Every forbidden project or package the rule's project reaches, each as its shortest chain of references.</summary>
        public List<string> Violations(Rule rule)
        {
            var found = new List<string>();
            // Holds the chain to each project seen so far and doubles as the visited set. The
            // start is in it from the beginning, so a cycle ends and the project is never reported
            // as reaching itself.
            var chains = new Dictionary<string, string> { [rule.Project] = rule.Project };
            var queue = new Queue<string>([rule.Project]);
            while (queue.Count > 0)
            {
                var name = queue.Dequeue();
                // A referenced project outside the folders read has no node: it can still be
                // reported by name, but the walk goes no further through it.
                if (!_nodes.TryGetValue(name, out var node)) continue;
                foreach (var package in node.packages)
                    if (rule.Packages.Any(p => p == "*" || package.Contains(p, StringComparison.OrdinalIgnoreCase)))
                        found.Add($"{chains[name]} → {package}");
                foreach (var next in node.projects)
                {
                    // The queue is first in, first out, so the first chain to arrive is a shortest
                    // one and later ones are ignored.
                    if (chains.ContainsKey(next)) continue;
                    chains[next] = $"{chains[name]} → {next}";
                    if (rule.Projects.Any(p => p == "*" || p == next)) found.Add(chains[next]);
                    queue.Enqueue(next);
                }
            }
            return found.Order(StringComparer.Ordinal).ToList();
        }
    }
}
