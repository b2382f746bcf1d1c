/*
 * Keeps the latest exchange reply whole, each save replacing the one before; reads give null until
 * the first save.
 */
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Recruit;

/// <summary>The hero exchange's last offer.</summary>
public sealed partial class RecruitData
{
    recruit.res_exchange_hero? _exchangeHeroInfo;

    public void SaveExchangeHero(recruit.res_exchange_hero res) => _exchangeHeroInfo = res;

    public recruit.res_exchange_hero? GetExchangeHero() => _exchangeHeroInfo;
}
