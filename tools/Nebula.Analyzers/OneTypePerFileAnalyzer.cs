using System;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Nebula.Analyzers;

/// <summary>
/// A file holds one public class, struct or interface and is named after it, so a type is found by its name.
/// Public records, enums and delegates are small declarations and may share the file of the type they serve;
/// the generic arities of one name count as one type.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class OneTypePerFileAnalyzer : DiagnosticAnalyzer
{
    public const string MoreThanOneId = "NV0001";
    public const string NameMismatchId = "NV0002";

    private static readonly DiagnosticDescriptor MoreThanOne = new(
        MoreThanOneId,
        "One public type per file",
        "'{0}' is the second public type of this file; move it to {0}.cs",
        "Layout",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor NameMismatch = new(
        NameMismatchId,
        "File named after its type",
        "The file holding '{0}' is named '{1}'; name it {0}.cs",
        "Layout",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(MoreThanOne, NameMismatch);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxTreeAction(Analyze);
    }

    private static void Analyze(SyntaxTreeAnalysisContext context)
    {
        var path = context.Tree.FilePath;
        if (string.IsNullOrEmpty(path) || path.EndsWith(".g.cs", StringComparison.OrdinalIgnoreCase)) return;
        var root = context.Tree.GetRoot(context.CancellationToken);
        var main = root.DescendantNodes(n => n is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax)
            .OfType<TypeDeclarationSyntax>()
            .Where(t => t is not RecordDeclarationSyntax && t.Modifiers.Any(SyntaxKind.PublicKeyword))
            .ToList();
        if (main.Count == 0) return;

        // A partial type split over files (Name.Part.cs) is named by the part before the first dot.
        var fileName = Path.GetFileNameWithoutExtension(path);
        var baseName = fileName.Split('.')[0];
        var first = main[0].Identifier.ValueText;
        foreach (var extra in main.Skip(1).Where(t => t.Identifier.ValueText != first))
            context.ReportDiagnostic(Diagnostic.Create(MoreThanOne, extra.Identifier.GetLocation(), extra.Identifier.ValueText));
        if (first != baseName)
            context.ReportDiagnostic(Diagnostic.Create(NameMismatch, main[0].Identifier.GetLocation(), first, fileName + ".cs"));
    }
}
