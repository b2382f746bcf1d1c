using Dustwell.Game.Net;

namespace Dustwell.Game.Recruit;

/// <summary>The recruit module's replies: each is stored in <see cref="RecruitData"/> and announced with an event.</summary>
public sealed partial class RecruitProto : ProtoBase
{
    public RecruitProto()
    {
        RegisterDirectional();
    }
}
