using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Battle;

/// <summary>The kinds of element that rise from a combatant: the four health numbers, the rage change and a state's icon.</summary>
public enum FloatingKind
{
    Damage = 0,
    Heal = 1,
    Crit = 2,
    Miss = 3,
    Rage = 4,
    State = 5,
}

/// <summary>
/// The elements that rise from one combatant, their logic objects kept for its battle: a combatant shows a number at
/// nearly every hit, so an element whose rise has ended is taken up again for the next of its kind, with its root and
/// its arrival made once. One is handed out again only once it has been released, which ends everything that held it
/// (its end, the look for a clear place, the list of numbers in the air), and its new load cycle refuses an instance
/// that its last rise still had on its way.
/// </summary>
public sealed class FloatingElements
{
    sealed class Element
    {
        public readonly UIBase logic;
        public readonly Action<Node> arrived;
        public Node? anchor;
        public long value;
        public string? icon;
        public bool turn;

        public Element(Fighter owner, UIBase logic)
        {
            this.logic = logic;
            logic.keepsRoot = true;
            arrived = instance => owner.PlaceFloating(this.logic, instance, anchor, turn, value, icon);
        }
    }

    readonly Fighter _owner;
    readonly List<Element>[] _made =
    [
        [],
        [],
        [],
        [],
        [],
        [],
    ];

    public FloatingElements(Fighter owner) => _owner = owner;

    /// <summary>How many elements of a kind have been made: those rising now and those waiting to rise again.</summary>
    public int Made(FloatingKind kind) => _made[(int)kind].Count;

    /// <summary>
    /// Starts an element rising over <paramref name="anchor"/>; it is placed and filled once it has loaded: a number
    /// with its change, the rage with its difference, a state's icon (<paramref name="icon"/>) with an arrow up for a
    /// <paramref name="value"/> of 1 and down otherwise.
    /// </summary>
    public UIBase Show(FloatingKind kind, Node? anchor, long value, bool turn, string? icon = null)
    {
        var element = Take(kind);
        (element.anchor, element.value, element.turn, element.icon) = (anchor, value, turn, icon);
        element.logic.Init(element.arrived);
        return element.logic;
    }

    /// <summary>
    /// Makes elements of a kind ahead, until <paramref name="count"/> have been made: what the script will show at once
    /// is made while the loading screen covers the battle rather than at the hits.
    /// </summary>
    public void Prepare(FloatingKind kind, int count)
    {
        var made = _made[(int)kind];
        while (made.Count < count)
        {
            var element = new Element(_owner, New(kind));
            element.logic.Release();
            made.Add(element);
        }
    }

    Element Take(FloatingKind kind)
    {
        var made = _made[(int)kind];
        foreach (var element in made)
            if (element.logic.isReleased)
            {
                element.logic.Reset();
                return element;
            }
        var fresh = new Element(_owner, New(kind));
        made.Add(fresh);
        return fresh;
    }

    static UIBase New(FloatingKind kind) =>
        kind switch
        {
            FloatingKind.Damage => new BloodTextLogic(),
            FloatingKind.Heal => new BloodTextAddLogic(),
            FloatingKind.Crit => new BloodTextCritLogic(),
            FloatingKind.Miss => new BloodTextMissLogic(),
            _ => new BuffItemLogic(),
        };

    /// <summary>
    /// Lets go of the elements as the combatant goes: those waiting lose their roots now, those still rising end as
    /// they would have and lose theirs with their release.
    /// </summary>
    public void Forget()
    {
        foreach (var made in _made)
        {
            foreach (var element in made)
            {
                element.logic.keepsRoot = false;
                if (element.logic.isReleased && element.logic.rootObject.IsAlive())
                    Node.Destroy(element.logic.rootObject);
            }
            made.Clear();
        }
    }
}
