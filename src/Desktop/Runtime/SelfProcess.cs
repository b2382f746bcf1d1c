using System.Diagnostics;

namespace Dustwell.Desktop.Runtime;

/// <summary>This program started again as a child with other arguments, through the host when it runs as a library.</summary>
static class SelfProcess
{
    /// <summary>The start of a child whose output and errors the caller reads, on packed content.</summary>
    public static ProcessStartInfo Packed(IEnumerable<string> args)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DUSTWELL_PACKED"] = "1";
        return start;
    }
}
