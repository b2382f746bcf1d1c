using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>
/// Drives the animators of a mount template: one horse, or the two horses and the car of a horse car. Single horses
/// start at a random point of their clip, so that a troop does not move in step.
/// </summary>
public sealed class MountUtil : Component
{
    const float kRandomStart = 0.5f;
    const float kCarHorseOffset = 0.3f;

    Animator? _horse1Animator;
    Animator? _horse2Animator;
    Animator? _carAnimator;

    /// <summary>Set in the template.</summary>
    public MountType Type { get; set; } = MountType.horse;

    /// <summary>Where the random start is drawn from; the rider gives its own.</summary>
    public Random chance { get; set; } = Dustwell.Game.App.AppContext.launch.Chance("mounts");

    protected override void OnCreate()
    {
        if (Type == MountType.horseCar)
        {
            _horse1Animator = Node.Find("horse1")?.GetComponent<Animator>();
            _horse2Animator = Node.Find("horse2")?.GetComponent<Animator>();
            _carAnimator = Node.Find("horseCar")?.GetComponent<Animator>();
        }
        else
            _horse1Animator = Node.GetComponent<Animator>();
    }

    public void Play(MountAnimType type)
    {
        if (Type != MountType.horseCar)
        {
            Alive(_horse1Animator)?.PlayInFixedTime(StateName(type), 0, chance.NextSingle() * kRandomStart);
            return;
        }
        var (horses, offset, car) = type switch
        {
            MountAnimType.ride or MountAnimType.stand => ("stand", 0f, nameof(HorseCarAnimType.idle)),
            MountAnimType.walk => ("walk", 0f, nameof(HorseCarAnimType.walk)),
            MountAnimType.run => ("run", kCarHorseOffset, nameof(HorseCarAnimType.run)),
            MountAnimType.trot => ("trot", kCarHorseOffset, nameof(HorseCarAnimType.run)),
            _ => ("", 0f, ""),
        };
        if (horses.Length == 0)
            return;
        Alive(_horse1Animator)?.PlayInFixedTime(horses, 0, offset);
        Alive(_horse2Animator)?.PlayInFixedTime(horses, 0, 0);
        Alive(_carAnimator)?.PlayInFixedTime(car, 0, 0);
    }

    /// <summary>A single horse's state of the same name as the animation, without making the name at each play.</summary>
    static string StateName(MountAnimType type) =>
        type switch
        {
            MountAnimType.ride => nameof(MountAnimType.ride),
            MountAnimType.stand => nameof(MountAnimType.stand),
            MountAnimType.walk => nameof(MountAnimType.walk),
            MountAnimType.run => nameof(MountAnimType.run),
            MountAnimType.trot => nameof(MountAnimType.trot),
            _ => type.ToString(),
        };

    static Animator? Alive(Animator? a) => a.IsAlive() ? a : null;
}
