using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Guild;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The lock, share and record buttons. A share asks the game server for the hero's detail and worn pieces and, when
/// they come, posts the hero as a share record into the chat channel that was picked for that request.
/// </summary>
public sealed partial class PnlHeroDetailLogic
{
    const string kChatOtherTable = "Assets/Config/Chat/ChatOther.asset";
    const int kTownHall = 101;

    /// <summary>A share on its way: the hero and the channel it was asked for, in the order of asking.</summary>
    readonly record struct PendingShare(int Hid, chatd.chat_type Channel);

    readonly List<PendingShare> _pendingShares = [];

    /// <summary>Shares asked for whose hero detail has not come back yet.</summary>
    public int pendingShareCount => _pendingShares.Count;

    void OnClickBtnLock()
    {
        if (_heroData.GetBaseInfo(_hid) is not { } info)
            return;
        Send(new hero.req_change_lock { id = info.id, lock_status = !info.lock_status });
    }

    /// <summary>The lock icons of the shown hero from its roster record.</summary>
    public void UpdateLock(int hid)
    {
        if (!hasView || hid != _hid || _heroData.GetBaseInfo(hid) is not { } info)
            return;
        Show(view.imgLock, info.lock_status);
        Show(view.imgUnLock, !info.lock_status);
    }

    void OnClickBtnShare() => Show(view.btnShareBg, true);

    void OnClickBtnShareBg()
    {
        UIUtil.ClickMousePos(view.btnShareBg.NodeOrNull);
        Show(view.btnShareBg, false);
    }

    /// <summary>True when the town hall is below the level that opens chat sharing (and says so).</summary>
    public bool JudgeChatOpen()
    {
        int needed = HeroConfig.Int(kChatOtherTable, 1, "minWorldLevel");
        int level = Data<BuildingData>().GetMaxLvByType(kTownHall);
        if (level >= needed)
            return false;
        UIUtil.NewPromptMsg(Format("needTownHallToUnlock", needed));
        return true;
    }

    void OnClickBtnShareWorld()
    {
        if (JudgeChatOpen())
            return;
        AskShare(chatd.chat_type.WORLD);
    }

    void OnClickBtnShareGang()
    {
        if (JudgeChatOpen())
            return;
        if (!Data<GangData>().hasGang)
        {
            UIUtil.NewPromptMsg(L("chatGangWarn"));
            return;
        }
        AskShare(chatd.chat_type.GANG);
    }

    void AskShare(chatd.chat_type channel)
    {
        _pendingShares.Add(new PendingShare(_hid, channel));
        Send(new chat.req_hero_info { hid = _hid });
    }

    /// <summary>
    /// The detail of a hero asked for a share: it goes out for that hero into the channel of that request. A reply
    /// nobody here asked for is dropped.
    /// </summary>
    public void SetHeroShareInfo(chat.res_hero_info reply)
    {
        int index = _pendingShares.FindIndex(p => p.Hid == reply.hid);
        if (index < 0)
            return;
        var share = _pendingShares[index];
        _pendingShares.RemoveAt(index);
        if (_heroData.GetBaseInfo(share.Hid) is null)
            return;
        _heroData.GetHeroAttr(share.Hid, attr => PostShare(share, reply, attr));
    }

    void PostShare(PendingShare share, chat.res_hero_info reply, hero.base_attr attr)
    {
        if (_heroData.GetBaseInfo(share.Hid) is not { } info)
            return;
        var record = BuildShareInfo(info, attr, reply);
        Send(
            new chatd.req_send_msg
            {
                ctype = share.Channel,
                mtype = chatd.msg_type.SHARE,
                msg = record.ToJson(),
            },
            SocketType.Chat
        );
        UIUtil.NewPromptMsg(L("chatShareHeroSuccess"));
    }

    /// <summary>The share record of a hero: its detail attributes, base attributes, power, growth and worn pieces.</summary>
    public HeroShareInfo BuildShareInfo(hero.baseInfo info, hero.base_attr attr, chat.res_hero_info reply)
    {
        var detail = reply.hero_detail_attr;
        var record = new HeroShareInfo
        {
            htbaseInfo = new Dictionary<string, int>
            {
                ["accurate"] = detail.accurate,
                ["cd"] = detail.cd,
                ["crit"] = detail.crit,
                ["crit_degree"] = detail.crit_degree,
                ["defense_amplitude"] = detail.defense_amplitude,
                ["dodge"] = detail.dodge,
                ["hp_amplitude"] = detail.hp_amplitude,
                ["hurt_amplitude"] = detail.hurt_amplitude,
                ["mian_shang"] = detail.mian_shang,
                ["mp"] = detail.mp,
                ["hp"] = attr.hp,
                ["hurt"] = attr.hurt,
                ["defense"] = attr.defense,
                ["power"] = info.combat_power,
            },
            cfgid = info.conf_id,
            level = info.grade,
            lvLimit = _heroData.GetLvLimit(info.stage, info.star),
            stage = info.stage,
            stageLimit = HeroConfig.Int(HeroConfig.kHeroUpstar, info.star, "stage_limit"),
            star = info.star,
        };
        foreach (var piece in reply.equip_infos)
            record.equipInfos.Add(new ShareEquipInfo(piece.pos, piece.itype));
        return record;
    }

    void OnClickBtnRecord() => UIManager.instance.ShowPanel<PnlHeroRecordLogic>(UIPanelID.HeroRecord)?.SetHeroId(_hid);
}
