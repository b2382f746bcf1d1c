/*
 * Runs ViewClassGenerator in memory on the text of view lists and inspects what comes out. Every
 * test goes through Run, which compiles a piece of logic code together with the lists and returns
 * the resulting compilation and the generator's own diagnostics separately. The tests then read
 * the generated class's symbols, the compiler's errors and warnings about logic that uses it, or
 * the generator's error for a bad line. Nothing is shared between runs but the constant kShelf,
 * whose lines the expected names and types depend on.
 */
using System.Collections.Immutable;
using Dustwell.Engine.Core;
using Dustwell.Game.UI;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Dustwell.ViewGenerator.Tests;

/// <summary>The build's view classes, run on small lists against the game's own view base and components.</summary>
public sealed class ViewClassGeneratorTests
{
    /// <summary>
    /// One line for each form that the tests rely on. A member takes the last name of its path
    /// unless "as" gives another; a line without a type yields a Node, "?" makes the member
    /// nullable, and quotes allow a space in a path. Changing a line here means changing the
    /// assertions on its member.
    /// </summary>
    const string kShelf = """
        # The general store's shelf.
        view Dustwell.Fixture.PnlShelfView
        imageBg
        imageBg/textTitle Text
        imageBg/textHint Text?
        imageBg/hintBox Node?
        negoBgBlack Image node
        imageBg/btnBuy/textLabel Text as textBuy
        imageBg/cell0/imgIcon Image check
        "imageBg/scroll View/content" RectTransform as content
        imageBg/bar Dustwell.Engine.UI.Slider
        """;

    /// <summary>
    /// Hands the generator a list without a file on disk; the path is only a label, which comes
    /// back in the location of a diagnostic.
    /// </summary>
    sealed class ListFile(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    static (Compilation Output, ImmutableArray<Diagnostic> Generator) Run(
        string logic,
        params (string Path, string Text)[] lists
    )
    {
        // Assemblies load on first use, so those of UIView and Node are named outright in case
        // nothing has touched them yet; DistinctBy drops the second copy when they were already
        // loaded. Dynamic assemblies and those without a location have no file to reference.
        var references = AppDomain
            .CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(UIView).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Node).Assembly.Location))
            .DistinctBy(r => r.Display);
        // A library needs no entry point, so the logic may be empty. Nullable analysis is on
        // because the tests look for "?" on member types and for the warning on an unchecked use.
        var compilation = CSharpCompilation.Create(
            "Fixture",
            [CSharpSyntaxTree.ParseText(logic, new CSharpParseOptions(LanguageVersion.Latest), "Logic.cs")],
            references,
            new CSharpCompilationOptions(
                OutputKind.DynamicallyLinkedLibrary,
                nullableContextOptions: NullableContextOptions.Enable
            )
        );
        // The generated trees are parsed with the driver's options, and a compilation refuses
        // trees of differing language versions, so this version must match the one given to
        // Logic.cs above.
        var driver = CSharpGeneratorDriver
            .Create(new ViewClassGenerator())
            .AddAdditionalTexts([.. lists.Select(l => (AdditionalText)new ListFile(l.Path, l.Text))])
            .WithUpdatedParseOptions(new CSharpParseOptions(LanguageVersion.Latest));
        // The input compilation stays as it was; output is a new one that adds the generated
        // trees. The diagnostics here are the generator's alone, so compiler errors have to be
        // asked of output.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (output, diagnostics);
    }

    /// <summary>
    /// Single throws unless exactly one property has the name, so a member generated as a field
    /// would fail here too.
    /// </summary>
    static IPropertySymbol Member(Compilation output, string name) =>
        output
            .GetTypeByMetadataName("Dustwell.Fixture.PnlShelfView")!
            .GetMembers(name)
            .OfType<IPropertySymbol>()
            .Single();

    [Fact]
    public void A_list_becomes_a_view_class_with_its_names_types_and_optional_members()
    {
        var (output, generator) = Run("", ("content/shop/ui/PnlShelf.view", kShelf));

        Assert.Empty(generator);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var view = output.GetTypeByMetadataName("Dustwell.Fixture.PnlShelfView")!;
        Assert.Equal("Dustwell.Game.UI.UIView", view.BaseType!.ToDisplayString());
        Assert.True(view.IsSealed);
        // The fully qualified format leaves out the "?" of nullable reference types by itself;
        // without this option textHint and textTitle would look the same.
        string Shown(string name) =>
            Member(output, name)
                .Type.ToDisplayString(
                    SymbolDisplayFormat.FullyQualifiedFormat.WithMiscellaneousOptions(
                        SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier
                    )
                );
        Assert.Equal("global::Dustwell.Engine.Core.Node", Shown("imageBg"));
        Assert.Equal("global::Dustwell.Engine.UI.Text", Shown("textTitle"));
        Assert.Equal("global::Dustwell.Engine.UI.Text?", Shown("textHint"));
        Assert.Equal("global::Dustwell.Engine.Core.Node?", Shown("hintBox"));
        // The list says Image, but the trailing "node" makes the member the Node itself.
        Assert.Equal("global::Dustwell.Engine.Core.Node", Shown("negoBgBlack"));
        Assert.Equal("global::Dustwell.Engine.UI.Text", Shown("textBuy"));
        Assert.Equal("global::Dustwell.Engine.UI.RectTransform", Shown("content"));
        Assert.Equal("global::Dustwell.Engine.UI.Slider", Shown("bar"));
        // A line that is only checked, and a member named by "as", leave no member of the path's own name.
        Assert.Empty(view.GetMembers("imgIcon"));
        Assert.Empty(view.GetMembers("textLabel"));
    }

    [Fact]
    public void Logic_that_uses_a_member_its_list_lacks_does_not_build()
    {
        const string logic = """
            namespace Dustwell.Fixture;
            static class Shelf
            {
                public static void Draw(PnlShelfView view)
                {
                    view.textTitle.Value = "Goods";
                    view.textTitel.Value = "Goods";
                }
            }
            """;
        var (output, generator) = Run(logic, ("PnlShelf.view", kShelf));

        Assert.Empty(generator);
        // Single also shows that the correctly spelt textTitle line above compiles.
        var error = Assert.Single(output.GetDiagnostics(), d => d.Severity == DiagnosticSeverity.Error);
        Assert.Equal("CS1061", error.Id);
        Assert.Contains("textTitel", error.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_required_member_may_be_used_plainly_and_an_optional_one_only_after_a_check()
    {
        const string logic = """
            namespace Dustwell.Fixture;
            static class Shelf
            {
                public static void Draw(PnlShelfView view)
                {
                    view.textTitle.Value = "Goods";
                    view.textHint.Value = "Pick one";
                }
            }
            """;
        var (output, _) = Run(logic, ("PnlShelf.view", kShelf));

        var warning = Assert.Single(output.GetDiagnostics(), d => d.Severity == DiagnosticSeverity.Warning);
        Assert.Equal("CS8602", warning.Id);
        Assert.Equal(6, warning.Location.GetLineSpan().StartLinePosition.Line);
    }

    public static TheoryData<string, string> BadLines =>
        new()
        {
            { "imageBg/textTitle Text Button", "expected a path, then a type" },
            { "imageBg/textOther Txt", "no component type Txt" },
            { "imageBg/textOther Dustwell.Engine.UI.Txt", "no component type Dustwell.Engine.UI.Txt" },
            { "imageBg/textTitle Text as", "expected a path, then a type" },
            { "imageBg/text-title Text", "'text-title' is not a member name; give one with 'as'" },
            { "imageBg/textHint Text as textTitle", "a second member textTitle (line 3); name one with 'as'" },
            { "imageBg/class", "'class' is a C# keyword" },
            { "imageBg//textTitle Text as other", "is not a path of child names" },
            { "imageBg Node node", "expected a path, then a type" },
            { "imageBg/icon Image check as icon", "a line that is only checked has no member to name" },
            { "\"imageBg/scroll View Text", "a quoted path has no closing quote" },
            { "view Dustwell.Fixture.Other", "the view line comes first, once" },
        };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_fails_the_build_naming_its_file_and_line(string line, string message)
    {
        // The note, the view line, textTitle and a blank come first, so the bad line is the fifth;
        // notes and blanks must count for the number to be right.
        var list = "# a note\nview Dustwell.Fixture.PnlShelfView\nimageBg/textTitle Text\n\n" + line + "\n";
        var (output, generator) = Run("", ("content/shop/ui/PnlShelf.view", list));

        // One bad line gives one error, even where it also repeats a member name, as
        // "imageBg/textTitle Text Button" does.
        var error = Assert.Single(generator);
        Assert.Equal("DWV001", error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        var at = error.Location.GetLineSpan();
        Assert.Equal("content/shop/ui/PnlShelf.view", at.Path);
        // The location counts from 0 and the message text from 1, so the same line is 4 here and 5
        // below.
        Assert.Equal(4, at.StartLinePosition.Line);
        Assert.Contains("PnlShelf.view:5: ", error.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(message, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        // The class is not written from a list with a bad line, so nothing half-made is built on.
        Assert.Null(output.GetTypeByMetadataName("Dustwell.Fixture.PnlShelfView"));
    }

    [Fact]
    public void A_list_that_names_no_class_is_only_checked_and_its_names_may_repeat()
    {
        // Without a view line no members are made, so textMark may end two paths; in a list with a
        // class the second would be an error.
        const string cell = "newServer/textMark Text\nhot/textMark Text\n";
        var (output, generator) = Run("", ("ServerCell.view", cell));

        Assert.Empty(generator);
        // The first tree is Logic.cs, present even when empty; a further one would be generated
        // code.
        Assert.Empty(output.SyntaxTrees.Skip(1));
    }
}
