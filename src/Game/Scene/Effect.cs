namespace Dustwell.Game.Scene;

/// <summary>A visual effect object of a template path; nothing loads or shows until its owner plays it.</summary>
public sealed class Effect(string path)
{
    public string templatePath { get; } = path; // Pending(scene): loading, playing and releasing
}
