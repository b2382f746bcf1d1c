using Dustwell.Engine.Core;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.ViewGenerator;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// Completes a template made in code with every node and component its view list asks for, so that a test builds
/// only the parts it looks at and the panel's view still finds everything it needs.
/// </summary>
public static class ListedNodes
{
    public static Node WithListedNodes(this Node root, string template)
    {
        var list = Directory
            .EnumerateFiles(
                Path.Combine(LoginWorld.RepositoryRoot(), "content"),
                template + ".view",
                SearchOption.AllDirectories
            )
            .Single();
        foreach (var entry in ViewListSyntax.Parse(File.ReadAllText(list)).Entries)
        {
            if (entry.Optional)
                continue;
            var node = root;
            foreach (var name in entry.Path.Split('/'))
                node = node.Find(name) ?? TestTemplates.Ui(name, node);
            if (entry.CheckedComponent is { } component && Component(component) is { } type && !Has(node, type))
                node.AddComponent((Component)Activator.CreateInstance(type)!);
        }
        return root;
    }

    static bool Has(Node node, Type type) =>
        typeof(Node).GetMethod(nameof(Node.GetComponent), Type.EmptyTypes)!.MakeGenericMethod(type).Invoke(node, null)
            is not null;

    static Type? Component(string name) =>
        AppDomain
            .CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is "Dustwell.Engine" or "Dustwell.Game")
            .SelectMany(a => a.GetTypes())
            .FirstOrDefault(t =>
                (t.FullName == name || t.Name == name) && t.IsSubclassOf(typeof(Component)) && !t.IsAbstract
            );
}
