using System.Text;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Runtime;

/// <summary>The active nodes under some roots, one a line, indented by depth, with the text a node shows.</summary>
public static class VisibleTree
{
    public static string Of(IEnumerable<Node?> roots)
    {
        var sb = new StringBuilder();
        foreach (var root in roots)
            if (root is not null)
                Write(root, 0);
        return sb.ToString();

        void Write(Node n, int depth)
        {
            if (!n.ActiveInHierarchy)
                return;
            sb.Append(' ', depth * 2).Append(n.Name);
            if (n.GetComponent<Text>() is { } t)
                sb.Append(" \"").Append(t.Value).Append('"');
            sb.AppendLine();
            foreach (var c in n.Children)
                Write(c, depth + 1);
        }
    }
}
