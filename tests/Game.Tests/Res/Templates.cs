using System.Text.Json;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Tests.Res;

/// <summary>Template assets as the packer stores them: a root with named children.</summary>
static class Templates
{
    public static string Json(string name, params string[] children)
    {
        var root = new TemplateNode { Name = name };
        foreach (var child in children)
            root.Children.Add(new TemplateNode { Name = child });
        return JsonSerializer.Serialize(root);
    }
}
