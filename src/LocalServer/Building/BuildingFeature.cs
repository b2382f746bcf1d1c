/*
 * Keeps each role's town in the database through TownStore and judges requests against the content
 * tables through TownTables. Register runs first and wires everything: Seed fills a new role's
 * town, SendTown replays it at login, and one handler serves each build request. A handler reads
 * the stored state, checks the rules, pays, writes and then replies. A broken rule is thrown as a
 * Refusal, which Decide and Move turn into a tip plus a failed answer. Changes that main missions
 * depend on are bracketed by MissionsBefore and MissionsAfter.
 */
using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Profile;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Building;

/// <summary>
/// The town: buildings, roads and obstacles kept per role, sent at every login, and every building request decided
/// here. There are no build timers: a building is finished the moment it is created or upgraded. Links to the main
/// road are worked out from the stored roads whenever a rule needs them.
/// </summary>
sealed class BuildingFeature : IServerFeature
{
    /// <summary>Production speeds are amounts per day.</summary>
    const double kSpeedSeconds = 86400;

    /// <summary>
    /// Set by Register and read only by Enter, to look up the hero roster. It is the reason Enter
    /// is an instance method while the other handlers are static.
    /// </summary>
    FeatureRegistry? _registry;

    public void Register(FeatureRegistry registry)
    {
        _registry = registry;
        registry.Schema(TownStore.kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendTown);

        registry.Handle<build.req_create>(Create);
        registry.Handle<build.req_uplevel>(Upgrade);
        registry.Handle<build.req_move>(Move);
        registry.Handle<build.req_update_build_status>(UpdateStatus);
        registry.Handle<build.req_collect>(Collect);
        registry.Handle<build.req_remove_obstacle>(RemoveObstacle);
        registry.Handle<build.req_create_road>(CreateRoad);
        registry.Handle<build.req_move_road>(MoveRoad);
        registry.Handle<build.req_enter>(Enter);

        registry.Commands.Add(
            "town",
            "town level <level>",
            "puts the town hall at a level, told to the player as an upgrade",
            ctx =>
            {
                if (ctx.Arg(0) != "level")
                    throw new CommandError("usage: town level <level>");
                var uid = ctx.TargetUid();
                // SetTownLevel throws on a bad level, so the success text below can echo the raw
                // argument.
                SetTownLevel(ctx.Tx, uid, ctx.Arg(1));
                return $"uid {uid}: town level {ctx.Arg(1)}";
            }
        );
    }

    /// <summary>A footprint that overlaps another or leaves the town.</summary>
    static Refusal NoPlace() => new("building_no_place", "That spot is taken or outside the town.");

    static TownTables TablesOf(WorldTransaction tx) => new(tx.Tables);

    /// <summary>
    /// The record the client gets. A building whose level produces nothing has never been collected: its collection
    /// time goes as 0, so that no collect bubble waits over it.
    /// </summary>
    static build.brief_info Brief(TownTables tables, TownBuilding b)
    {
        var brief = b.ToBrief();
        var row = tables.UpgradeRow(b.Type, b.Level);
        // The test covers both kinds of output, a resource and items. Only the outgoing record
        // gets 0; the stored collection time stays as it is.
        if ((row?.Str("outputRes") ?? "").Length == 0 && TownTables.Ints(row, "outputItem").Length == 0)
            brief.collect_time = 0;
        return brief;
    }

    /// <summary>The seconds of production a building holds at the role's VIP level before its store is full.</summary>
    static long StoreSeconds(WorldTransaction tx, int uid)
    {
        var vip = Roles.Get(tx.Db, uid).VipLevel;
        var row = tx.Tables.Find("VIP")?.Row(vip.ToString(CultureInfo.InvariantCulture));
        // maxDuration counts hours: 8 gives 28800 seconds. A missing VIP table or row gives 0, and
        // Collect then clamps the elapsed time to 0 and yields nothing. The long factor keeps the
        // product out of int range limits.
        return (row?.Int("maxDuration") ?? 0) * 3600L;
    }

    // ---- seeds and login -----------------------------------------------------------------------------------------

    static void Seed(WorldTransaction tx, RoleSeed role)
    {
        // A stand-in started without the building tables (a test of another feature) has no towns.
        if (tx.Tables.Find("BuildingInfo") is null)
            return;
        var seed = role.Template == StartingTemplate.kVeteran ? TownSeeds.Veteran : TownSeeds.New;
        var tables = TablesOf(tx);
        var now = tx.Clock.UnixSeconds;
        // Numbers the seeded buildings of type 102 as 1, 2, 3 and so on in seed order; other types
        // are stored with 0.
        var farmers = 0;
        // The town hall takes its own id; the others keep the ids they would have had in the seed's order.
        var next = TownStore.kFirstBuildingId;
        foreach (var (type, x, y, dir, level) in seed.Buildings)
        {
            // A building that cannot be moved takes its place from the tables, and the seed's
            // coordinates count only when the tables name none. Create applies the same rule.
            var place = tables.Movable(type) ? (x, y) : tables.FixedPlace(type) ?? (x, y);
            var id = type == TownTables.kTownHall ? TownStore.kTownHallId : next;
            // Advances for the town hall too, so its turn leaves a gap. With the hall first in the
            // seed, the second building gets kFirstBuildingId + 1.
            next++;
            var serial = type == 102 ? ++farmers : 0;
            TownStore.Insert(
                tx.Db,
                role.Uid,
                new TownBuilding(id, type, place.Item1, place.Item2, dir, level, TownStore.kIdle, serial, now)
            );
        }
        // Each road is stored before the next id is asked for, because NextRoadId works per role
        // on the database.
        foreach (var (x, y) in seed.Roads)
            TownStore.InsertRoad(tx.Db, role.Uid, new TownRoad(TownStore.NextRoadId(tx.Db, role.Uid), x, y));
        foreach (var id in seed.Cleared)
            TownStore.Clear(tx.Db, role.Uid, id);
        // isBorn starts true for every template but the veteran one, and SendTown clears it after
        // the first login. The passed round written here is what building limits and upgrade
        // stages are checked against.
        TownStore.SetState(
            tx.Db,
            role.Uid,
            isBorn: role.Template != StartingTemplate.kVeteran,
            seed.PassId,
            TownSeeds.kDramaCount
        );
    }

    /// <summary>The records, then the roads and cleared obstacles, then the town's end (links are worked out from roads, so roads come first); the world-map progress follows from its own feature.</summary>
    static void SendTown(RequestContext ctx)
    {
        // The same test as in Seed: without the building tables there is no town to send, and not
        // even init_finish goes out.
        if (ctx.Tables.Find("BuildingInfo") is null)
            return;
        var briefs = new build.res_brief_infos();
        var tables = TablesOf(ctx);
        briefs.infos.AddRange(TownStore.Buildings(ctx.Db, ctx.Uid).Select(b => Brief(tables, b)));
        ctx.Reply(briefs);
        var roads = new build.res_road_info();
        roads.roads.AddRange(
            TownStore
                .Roads(ctx.Db, ctx.Uid)
                .Select(r => new build.res_road_info.road
                {
                    r_id = r.Id,
                    x = r.X,
                    y = r.Y,
                })
        );
        ctx.Reply(roads);
        var zones = new build.unlock_zones();
        zones.points.AddRange(TownStore.Cleared(ctx.Db, ctx.Uid));
        ctx.Reply(zones);
        // The talks the villagers may still hold today are counted by their own feature; the stored count stands in
        // for a world without it.
        var (isBorn, passId, dramaCount) = TownStore.State(ctx.Db, ctx.Uid);
        int remaining = ctx.World.Features.Service<RoleAi.IDramaCount>()?.Remaining(ctx, ctx.Uid) ?? dramaCount;
        ctx.Reply(new build.init_finish { is_born = isBorn, drama_cnt = remaining });
        // The flag is cleared only after the reply was built from it, so the client sees true once
        // and false at later logins. The stored drama count is written back, not the remaining
        // count that was sent.
        if (isBorn)
            TownStore.SetState(ctx.Db, ctx.Uid, false, passId, dramaCount);
    }

    // ---- buildings -----------------------------------------------------------------------------------------------

    /// <summary>Runs a rule; when it says no, the tip goes first and then the answer that tells the client the request ended.</summary>
    static void Decide(RequestContext ctx, Action rule, Func<object> refusedAnswer)
    {
        try
        {
            // The refusal has to pass out through Atomically before it is caught, so the rule's
            // writes and its refusal belong to one unit. Atomically wants a result, hence the
            // unused 0. Exceptions other than Refusal are not handled here.
            ctx.Atomically(() =>
            {
                rule();
                return 0;
            });
        }
        catch (Refusal refusal)
        {
            ctx.Log.Info("build", $"uid {ctx.Uid}: refused: {refusal.Key}");
            ctx.Reply(SystemTips.Of(refusal));
            // The answer comes from a delegate, so it is built only on refusal. MoveRoad uses that
            // moment to send a further message of its own first.
            ctx.Reply(refusedAnswer());
        }
    }

    /// <summary>
    /// Takes food, gold and diamonds in that order from the cost row's columns. A null row or an
    /// empty price asks for 0. The last argument is the tip key, such as not_enough_gold for gold.
    /// Callers finish their own checks before they pay.
    /// </summary>
    static void Pay(RequestContext ctx, ContentRow? cost)
    {
        foreach (
            var (resource, column) in (ReadOnlySpan<(string, string)>)
                [("food", "uFood"), ("gold", "uGold"), ("diamond", "uDiamond")]
        )
            Resources.Spend(ctx, ctx.Uid, resource, cost?.Int(column) ?? 0, "not_enough_" + resource);
    }

    /// <summary>
    /// The checks run from the general to the particular: known type, number owned, direction,
    /// place. Payment comes after them and the insert last, so the replies describe a building that
    /// is already stored.
    /// </summary>
    static void Create(RequestContext ctx, build.req_create req) =>
        Decide(
            ctx,
            () =>
            {
                var tables = TablesOf(ctx);
                var type = req.type;
                // Roads are turned away here because they are stored in their own table and go
                // through CreateRoad. The level 1 row found here also holds the price paid below.
                if (type == TownTables.kRoadType || tables.Tab(type) == 0 || tables.UpgradeRow(type, 1) is not { } row)
                    throw new Refusal("building_unknown", "There is no such building.");
                var buildings = TownStore.Buildings(ctx.Db, ctx.Uid);
                var (_, passId, _) = TownStore.State(ctx.Db, ctx.Uid);
                // The limit depends on the type and the last passed round. With 3 allowed, the
                // third is accepted while 2 are owned and a fourth is refused.
                if (buildings.Count(b => b.Type == type) >= tables.Allowed(type, passId))
                    throw new Refusal("building_limit", "You own as many of these as you may for now.");
                // Directions are 0 to 3. This must be checked before Extents, which works out the
                // footprint from the direction.
                if (req.dir is < 0 or > 3)
                    throw NoPlace();
                // For a fixed building the requested place is replaced by the one in the tables.
                // The free-place check, the stored record and the replies all use the resulting x
                // and y.
                var (x, y) = tables.Movable(type) ? (req.x, req.y) : tables.FixedPlace(type) ?? (req.x, req.y);
                var (ex, ey) = tables.Extents(type, req.dir);
                if (!TownStore.Map(ctx.Db, ctx.Uid, tables).IsFree(x, y, ex, ey))
                    throw NoPlace();
                // Must be read before the insert; afterwards the list would already reflect the
                // new building and TownChanged would have nothing to compare.
                var missions = MissionsBefore(ctx);
                Pay(ctx, row);
                // The client's client_data is stored in the field that Seed fills with its serial
                // number. Collection time starts at now, so production counts from the moment of
                // creation.
                var built = new TownBuilding(
                    TownStore.NextBuildingId(ctx.Db, ctx.Uid),
                    type,
                    x,
                    y,
                    req.dir,
                    1,
                    TownStore.kIdle,
                    req.client_data,
                    ctx.Clock.UnixSeconds
                );
                TownStore.Insert(ctx.Db, ctx.Uid, built);
                ctx.Reply(Brief(tables, built));
                ctx.Reply(new build.create_result { ok = true, id = built.Id });
                // Only this loads the new building's model on the client.
                ctx.Reply(new build.uplevel_finish { bid = built.Id, lv = 1 });
                MissionsAfter(ctx, ctx.Uid, missions);
            },
            () => new build.create_result { ok = false }
        );

    /// <summary>
    /// Searches only the role's own buildings, so another role's building id is refused like one
    /// that does not exist. Move and Enter call it before their guarded part, since their refused
    /// answers need the building it returns.
    /// </summary>
    static TownBuilding Owned(RequestContext ctx, int id) =>
        TownStore.Building(ctx.Db, ctx.Uid, id) ?? throw new Refusal("building_unknown", "There is no such building.");

    /// <summary>
    /// Requirements and price are both read from the row of the level being reached, not the
    /// current one. A Refusal is not caught here but leaves the handler, so no failed result of its
    /// own is sent.
    /// </summary>
    static void Upgrade(RequestContext ctx, build.req_uplevel req)
    {
        var tables = TablesOf(ctx);
        var b = Owned(ctx, req.id);
        var next = b.Level + 1;
        if (next > tables.MaxLevel(b.Type) || tables.UpgradeRow(b.Type, next) is not { } row)
            throw new Refusal("building_max_level", "This building is at its highest level.");
        // needBuilds is a flat list of type and level pairs. For example 7,3,9,1 asks for a
        // building of type 7 at level 3 or higher and one of type 9 at level 1 or higher. An odd
        // number left at the end is ignored.
        var needs = TownTables.Ints(row, "needBuilds");
        var buildings = TownStore.Buildings(ctx.Db, ctx.Uid);
        for (var i = 0; i + 1 < needs.Length; i += 2)
            if (!buildings.Any(o => o.Type == needs[i] && o.Level >= needs[i + 1]))
                throw new Refusal("building_need_town", "Raise the Town Hall first.");
        var (_, passId, _) = TownStore.State(ctx.Db, ctx.Uid);
        // mapRound is the round that must be passed: a row with 5 is refused while the last passed
        // round is 4 and accepted from 5 on.
        if (row.Int("mapRound") > passId)
            throw new Refusal("building_need_stage", "Beat the stage this level waits for first.");
        var missions = MissionsBefore(ctx);
        Pay(ctx, row);
        // Only the level changes. The collection time stays, so the next Collect pays the whole
        // elapsed time at the new level's speed.
        var raised = b with { Level = next };
        TownStore.Update(ctx.Db, ctx.Uid, raised);
        ctx.Reply(Brief(tables, raised));
        ctx.Reply(new build.uplevel_finish { bid = raised.Id, lv = next });
        MissionsAfter(ctx, ctx.Uid, missions);
    }

    /// <summary>The main missions before a building changes: they are done by buildings, so the change may move them.</summary>
    static IReadOnlyList<mission.missInfo>? MissionsBefore(RequestContext ctx) =>
        ctx.World.Features.Service<Mission.ITownMissions>()?.Current(ctx, ctx.Uid);

    static void MissionsAfter(WorldTransaction tx, int uid, IReadOnlyList<mission.missInfo>? before)
    {
        // before is null when no mission service was there to ask, and then there is nothing to
        // report.
        if (before is not null)
            tx.World.Features.Service<Mission.ITownMissions>()?.TownChanged(tx, uid, before);
    }

    /// <summary>A move is kept when the place is free; a refused one is followed by the building's stored record, which puts it back.</summary>
    static void Move(RequestContext ctx, build.req_move req)
    {
        var tables = TablesOf(ctx);
        // Read before the attempt and never changed, so the catch block can send the old place
        // from it.
        var b = Owned(ctx, req.id);
        try
        {
            ctx.Atomically(() =>
            {
                // A building that may not be moved gets the same tip as a taken spot. The
                // direction is checked before Extents uses it.
                if (!tables.Movable(b.Type) || req.dir is < 0 or > 3)
                    throw NoPlace();
                var (ex, ey) = tables.Extents(b.Type, req.dir);
                // The building's own footprint is ignored; otherwise a shift by one tile or a turn
                // on the spot would collide with itself.
                if (!TownStore.Map(ctx.Db, ctx.Uid, tables).IsFree(req.x, req.y, ex, ey, ignore: b.Id))
                    throw NoPlace();
                var moved = b with { X = req.x, Y = req.y, Dir = req.dir };
                TownStore.Update(ctx.Db, ctx.Uid, moved);
                ctx.Reply(
                    new build.move_result
                    {
                        id = b.Id,
                        ok = true,
                        x = moved.X,
                        y = moved.Y,
                        dir = moved.Dir,
                    }
                );
                return 0;
            });
        }
        catch (Refusal refusal)
        {
            ctx.Reply(SystemTips.Of(refusal));
            ctx.Reply(
                new build.move_result
                {
                    id = b.Id,
                    ok = false,
                    x = b.X,
                    y = b.Y,
                    dir = b.Dir,
                }
            );
            ctx.Reply(Brief(tables, b));
        }
    }

    /// <summary>The client's link report; the server keeps its own answer and only notes a difference.</summary>
    static void UpdateStatus(RequestContext ctx, build.req_update_build_status req)
    {
        var b = Owned(ctx, req.id);
        // Nothing is stored and no reply is sent. Collect works out the link again for itself, so
        // a wrong report cannot change what a building yields.
        var linked = TownStore.Map(ctx.Db, ctx.Uid, TablesOf(ctx)).IsLinked(b);
        var said = req.build_status == 1 ? "linked" : "unlinked";
        if (linked == (req.build_status == 1))
            ctx.Log.Info("build", $"uid {ctx.Uid}: building {b.Id} {said}");
        else
            ctx.Log.Warning("build", $"uid {ctx.Uid}: building {b.Id} reported {said}, is not");
    }

    /// <summary>
    /// Each listed building that produces yields its daily speed for the time since its last collection, at most
    /// what its store holds at the role's VIP level; a building that needs a road and has none yields nothing until
    /// it is linked.
    /// </summary>
    static void Collect(RequestContext ctx, build.req_collect req)
    {
        var tables = TablesOf(ctx);
        // One map and one time serve the whole request: collecting changes neither places nor
        // roads, so the links stay valid through the loop.
        var map = TownStore.Map(ctx.Db, ctx.Uid, tables);
        var now = ctx.Clock.UnixSeconds;
        var store = StoreSeconds(ctx, ctx.Uid);
        var answer = new build.res_collect();
        // A repeated id is handled once, so the answer holds at most one entry per building.
        foreach (var id in req.ids.Distinct())
        {
            if (TownStore.Building(ctx.Db, ctx.Uid, id) is not { } b)
                continue;
            var row = tables.UpgradeRow(b.Type, b.Level);
            var resource = row?.Str("outputRes") ?? "";
            // Ids that are not owned and buildings without a resource output are left out of the
            // answer altogether, unlike unlinked ones, which get an empty entry.
            if (resource.Length == 0 || !Resources.IsResource(resource))
                continue;
            var entry = new build.res_collect.build_collect { bid = b.Id };
            // The collection time is left alone here, so the waiting time is paid once the
            // building is linked, up to what the store holds.
            if (tables.NeedsRoad(b.Type) && !map.IsLinked(b))
            {
                answer.colls.Add(entry);
                continue;
            }
            // The lower bound covers a clock that stands before the last collection. Example: with
            // a speed of 2400, a store of 28800 seconds and 36000 seconds gone, 28800 count, and
            // 2400 * 28800 / 86400 gives 800.
            var elapsed = Math.Clamp(now - b.CollectTime, 0, store);
            // row cannot be null here, because a null row gives an empty resource and was skipped
            // above. The amount is rounded down and capped at the int maximum before the cast.
            var amount = (int)Math.Min(int.MaxValue, Math.Floor(row!.Int("resSpeed") * elapsed / kSpeedSeconds));
            if (amount > 0)
            {
                Resources.Add(ctx, ctx.Uid, resource, amount);
                entry.items.Add(new build.res_collect.item { type = resource, cnt = amount });
            }
            // The time restarts even when the amount was 0, so neither a fraction lost in rounding
            // nor time beyond the store carries over.
            TownStore.Update(ctx.Db, ctx.Uid, b with { CollectTime = now });
            answer.colls.Add(entry);
        }
        ctx.Reply(answer);
    }

    // ---- obstacles, roads, interiors -----------------------------------------------------------------------------

    static void RemoveObstacle(RequestContext ctx, build.req_remove_obstacle req) =>
        Decide(
            ctx,
            () =>
            {
                // An id missing from the tables and an obstacle already cleared get the same
                // refusal.
                var obstacle =
                    TablesOf(ctx).Obstacles.FirstOrDefault(o => o.Id == req.id)
                    ?? throw new Refusal("obstacle_gone", "This has already been cleared.");
                if (TownStore.Cleared(ctx.Db, ctx.Uid).Contains(obstacle.Id))
                    throw new Refusal("obstacle_gone", "This has already been cleared.");
                // NeedLevel is also passed along as the value for {0} in the tip.
                if (TownStore.TownLevel(ctx.Db, ctx.Uid) < obstacle.NeedLevel)
                    throw new Refusal(
                        "obstacle_need_level",
                        "Town Hall level {0} is needed to clear this.",
                        obstacle.NeedLevel
                    );
                // Clearing costs diamonds and may pay gold. Spending comes first, so a role that
                // cannot pay gets neither the clearing nor the gold.
                Resources.Spend(ctx, ctx.Uid, "diamond", obstacle.Diamonds, "not_enough_diamond");
                TownStore.Clear(ctx.Db, ctx.Uid, obstacle.Id);
                if (obstacle.Gold > 0)
                    Resources.Add(ctx, ctx.Uid, "gold", obstacle.Gold);
                ctx.Reply(
                    new build.remove_obstacle_result
                    {
                        id = obstacle.Id,
                        succ = true,
                        gold = obstacle.Gold,
                    }
                );
            },
            () => new build.remove_obstacle_result { id = req.id, succ = false }
        );

    static void CreateRoad(RequestContext ctx, build.req_create_road req) =>
        Decide(
            ctx,
            () =>
            {
                var tables = TablesOf(ctx);
                var roads = TownStore.Roads(ctx.Db, ctx.Uid);
                // The limit grows from the town hall's level and counts all stored roads: with a
                // limit of 20, the twentieth is accepted while 19 are laid.
                if (roads.Count >= tables.RoadLimit(TownStore.TownLevel(ctx.Db, ctx.Uid)))
                    throw new Refusal("road_limit", "You have laid every road you may for now.");
                if (!TownStore.Map(ctx.Db, ctx.Uid, tables).IsFreeRoadTile(req.x, req.y))
                    throw NoPlace();
                // Every road costs the same, the price in the road type's level 1 row; without
                // such a row it is free.
                Pay(ctx, tables.UpgradeRow(TownTables.kRoadType, 1));
                var road = new TownRoad(TownStore.NextRoadId(ctx.Db, ctx.Uid), req.x, req.y);
                TownStore.InsertRoad(ctx.Db, ctx.Uid, road);
                ctx.Reply(
                    new build.res_create_road
                    {
                        ok = true,
                        r_id = road.Id,
                        x = road.X,
                        y = road.Y,
                    }
                );
            },
            () =>
                new build.res_create_road
                {
                    ok = false,
                    x = req.x,
                    y = req.y,
                }
        );

    /// <summary>A refused road move is followed by the road's stored place, which the client puts it back to.</summary>
    static void MoveRoad(RequestContext ctx, build.req_move_road req)
    {
        // Looked up outside Decide because the refused answer needs the stored place. An unknown
        // road therefore gets no res_move_road.
        var road =
            TownStore.Roads(ctx.Db, ctx.Uid).FirstOrDefault(r => r.Id == req.r_id)
            ?? throw new Refusal("building_unknown", "There is no such building.");
        Decide(
            ctx,
            () =>
            {
                // The road itself is ignored, so its own tile does not count as taken. Moving is
                // free of charge.
                if (!TownStore.Map(ctx.Db, ctx.Uid, TablesOf(ctx)).IsFreeRoadTile(req.x, req.y, ignore: road.Id))
                    throw NoPlace();
                TownStore.MoveRoad(ctx.Db, ctx.Uid, road with { X = req.x, Y = req.y });
                ctx.Reply(
                    new build.res_move_road
                    {
                        ok = true,
                        r_id = road.Id,
                        x = req.x,
                        y = req.y,
                    }
                );
            },
            () =>
            {
                var back = new build.res_road_info();
                back.roads.Add(
                    new build.res_road_info.road
                    {
                        r_id = road.Id,
                        x = road.X,
                        y = road.Y,
                    }
                );
                // Sent from inside the delegate so that the order is tip, failed result, then the
                // stored place, which Decide sends as the returned answer.
                ctx.Reply(
                    new build.res_move_road
                    {
                        ok = false,
                        r_id = road.Id,
                        x = road.X,
                        y = road.Y,
                    }
                );
                return back;
            }
        );
    }

    /// <summary>Entering a building with an interior plays one of the dramas, cast from the player's own heroes.</summary>
    void Enter(RequestContext ctx, build.req_enter req)
    {
        var tables = TablesOf(ctx);
        var b = Owned(ctx, req.id);
        Decide(
            ctx,
            () =>
            {
                var upgrade = tables.UpgradeRow(b.Type, b.Level);
                // The building's current level decides the scene, so an upgrade can change which
                // dramas are on offer. A missing row counts as scene 0 and model 0, and the model
                // test below refuses it.
                var dramas = tables.DramasFor(upgrade?.Int("indoorScene") ?? 0);
                if ((upgrade?.Int("indoorModel") ?? 0) == 0 || dramas.Count == 0)
                    throw new Refusal("building_no_interior", "There is nothing to see inside.");
                // The upper bound of Next is exclusive, so the index always lies within the list,
                // which is not empty after the check above.
                var (dramaId, cast) = dramas[ctx.Random.Next(0, dramas.Count)];
                // Without a roster service the cast is empty and the drama still plays with the OK
                // answer.
                var owned = _registry?.Service<Arena.IHeroRoster>()?.HeroInstanceIds(ctx.Db, ctx.Uid) ?? [];
                var answer = new build.enter_result
                {
                    stat = build.enter_result.enter_stat.OK,
                    bid = b.Id,
                    drama_id = dramaId,
                };
                // Sorting by random keys shuffles the heroes, and Take then picks without repeats.
                // A cast of 3 with only 2 heroes owned sends both.
                answer.heros.AddRange(owned.OrderBy(_ => ctx.Random.NextDouble()).Take(cast));
                ctx.Reply(answer);
            },
            () => new build.enter_result { stat = build.enter_result.enter_stat.FORBID, bid = b.Id }
        );
    }

    // ---- console -------------------------------------------------------------------------------------------------

    /// <summary>Puts the town hall at a level and tells the player as an upgrade would.</summary>
    static void SetTownLevel(WorldTransaction tx, int uid, string value)
    {
        // Skips the price, needBuilds and mapRound that Upgrade checks, and may also lower the
        // level. NumberStyles.None admits digits only, so signs and spaces are refused along with
        // levels outside 1 to the maximum.
        var tables = TablesOf(tx);
        if (
            !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || level < 1
            || level > tables.MaxLevel(TownTables.kTownHall)
        )
            throw new CommandError($"'{value}' is not a town level (1 to {tables.MaxLevel(TownTables.kTownHall)})");
        var hall =
            TownStore.Buildings(tx.Db, uid).FirstOrDefault(b => b.Type == TownTables.kTownHall)
            ?? throw new CommandError($"uid {uid} has no town hall");
        // Read before the update, as in Create and Upgrade, so that MissionsAfter can compare.
        var missions = tx.World.Features.Service<Mission.ITownMissions>()?.Current(tx, uid);
        var raised = hall with { Level = level };
        TownStore.Update(tx.Db, uid, raised);
        // Push addresses the player by uid, since the command does not run inside a request of
        // that player that could be replied to.
        tx.Push(uid, Brief(TablesOf(tx), raised));
        tx.Push(uid, new build.uplevel_finish { bid = raised.Id, lv = level });
        MissionsAfter(tx, uid, missions);
    }
}
