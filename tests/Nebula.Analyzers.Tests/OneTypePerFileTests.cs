using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Nebula.Analyzers.Tests;

public class OneTypePerFileTests
{
    public static TheoryData<string, string, string[]> Cases => new()
    {
        // One public class named after its file.
        { "Hero.cs", "public class Hero { }", [] },
        // A second public class is reported, wherever it stands.
        { "Hero.cs", "public class Hero { } public class Villain { }", ["NV0001"] },
        { "Hero.cs", "public class Villain { } public class Hero { }", ["NV0001", "NV0002"] },
        // Structs and interfaces count like classes.
        { "Hero.cs", "public class Hero { } public interface IHero { } public struct Stats { }", ["NV0001", "NV0001"] },
        // Records, enums and delegates may share the file of the type they serve.
        { "Hero.cs", "public class Hero { } public enum Rank { A } public record Stats(int Hp); public delegate void Hit(int d);", [] },
        // Internal and nested types are the file's own business.
        { "Hero.cs", "public class Hero { public class Inner { } } internal class Helper { }", [] },
        // The arities of one generic name are one type.
        { "GameEvent.cs", "public class GameEvent { } public class GameEvent<T> { } public class GameEvent<T1, T2> { }", [] },
        // A file named after nothing it holds.
        { "Layout.cs", "public class Grid { }", ["NV0002"] },
        // Parts of a partial class are named Type.Part.cs.
        { "Hero.Combat.cs", "public partial class Hero { }", [] },
        // A file of records and enums only needs no main type.
        { "Dtos.cs", "public record A(int X); public record B(int Y); public enum C { D }", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Reports(string file, string code, string[] expected)
    {
        var tree = CSharpSyntaxTree.ParseText("namespace N;\n" + code, path: "/src/" + file);
        var compilation = CSharpCompilation.Create("T", [tree], [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var diagnostics = await compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new OneTypePerFileAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        Assert.Equal(expected.OrderBy(x => x), diagnostics.Select(d => d.Id).OrderBy(x => x));
    }
}
