#!/usr/bin/env python3
"""Writes the data of the event airport Palm Island Getaway (lte_island) that mirrors the home airport's:
its staff cards, their unlock ranks, the rotating staff shop, the gachapon sources, models and stacks
(the prize wheel among them) and the event shop's settings.

A three-day event is small: three facilities, one aircraft, seven staff cards. The cards keep the home
airport's names and texts but work on the island's generators, and every gachapon id ends in the
event's id so nothing the home airport owns is drawn from or replaced. Run it again after a change, then
publish: `python3 tools/content/event_island_data.py && dotnet run --project server/Orvia.StudioServer -- publish`.
"""
import copy
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")
HOME = "1_regional"
EVENT = "lte_island"
PUBLISHED = os.path.join(ROOT, "server", "Orvia.StudioServer", "Published")
STATIC = os.path.join(PUBLISHED, "files", "StaticData")
SHOP_BUNDLE = os.path.join(PUBLISHED, "bundles", "airports", EVENT + "_shop")
MAP_BUNDLE = os.path.join(PUBLISHED, "bundles", "airports", EVENT + "_map")

# The island's cards by rarity; the managers run its three facilities.
COMMON = ["manager_checkin", "manager_security", "manager_baggage", "crew_prop_pilot"]
RARE = ["worker_porter", "worker_security_officer"]
EPIC = ["worker_cleaner"]
STAFF = COMMON + RARE + EPIC
UNLOCK_RANKS = {0: ["manager_checkin", "manager_security", "worker_porter"], 1: ["manager_baggage", "worker_security_officer"], 2: ["worker_cleaner"]}
GENERATORS = {"manager_checkin": "checkin", "manager_security": "security", "manager_baggage": "baggage"}
ROTATING_CARD_ROWS = 3


def read(path):
    with open(path) as f:
        return json.load(f)


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def home(name):
    return read(os.path.join(ROOT, "content", "StaticData", name))


def event_id(text):
    return text.replace("_" + HOME, "_" + EVENT)


def staff():
    by_id = {row["id"]: row for row in home(f"Airports/{HOME}_staff.json")}
    rows = []
    for card in STAFF:
        row = copy.deepcopy(by_id[card])
        row["eventAirportID"] = EVENT
        if card in GENERATORS:
            row["usableGenerators"] = [f"{GENERATORS[card]}@{EVENT}"]
        # Three days leave no time for the top ranks.
        row["ranks"] = row["ranks"][:4]
        rows.append(row)
    return rows


def worker_unlocks():
    return [{"requiredRank": rank, "ids": ids, "airportID": EVENT} for rank, ids in sorted(UNLOCK_RANKS.items())]


def crew_unlocks():
    return [{"aircraft": "islander", "unlockIDAtRank": {"0": ["crew_prop_pilot"]}}]


def rotating_shop():
    rows = home(f"Airports/{HOME}_rotating_shop.json")[:ROTATING_CARD_ROWS]
    return json.loads(event_id(json.dumps(rows)))


def card_item(card, tier, prefix="card_"):
    return {"id": prefix + card, "tier": tier, "weight": 10, "metaData": {"unownedWeight": 16},
            "rewards": [{"kind": "staffCard", "quantity": 1.0, "components": [card]}]}


def sources():
    result = []
    for tier, cards in (("common", COMMON), ("rare", RARE), ("epic", EPIC)):
        result.append({"id": f"staff_{tier}_{EVENT}", "tiersInBox": [tier], "gachaponItems": [card_item(c, tier) for c in cards]})
    wheel = next(s for s in home(f"GachaponSources_overlay_{HOME}.json") if s["id"] == f"wheel_prizes_{HOME}")
    prizes = [i for i in wheel["gachaponItems"] if i["tier"] not in ("common", "rare")]
    for tier, cards in (("common", COMMON), ("rare", RARE)):
        for card in cards:
            item = card_item(card, tier, "wheel_card_")
            item.pop("metaData")
            prizes.append(item)
    result.append({"id": f"wheel_prizes_{EVENT}", "tiersInBox": wheel["tiersInBox"], "gachaponItems": prizes})
    return result


def models():
    wanted = {f"rotating_staff_{t}_{HOME}" for t in ("common", "rare", "epic")} | {f"gachapon_wheel_{HOME}"}
    rows = [m for m in home(f"GachaponData_overlay_{HOME}.json") if m["gachaID"] in wanted]
    rows = json.loads(event_id(json.dumps(rows)))
    for row in rows:
        row["stackIDs"] = [s + "_" + EVENT if s in ("wheel_currencies", "wheel_cards") else s for s in row["stackIDs"]]
    return rows


def stacks():
    rows = [s for s in home(f"GachaponStackData_overlay_{HOME}.json") if s["stackID"] in ("wheel_currencies", "wheel_cards")]
    for row in rows:
        row["stackID"] += "_" + EVENT
    return rows


def shop_settings():
    categories = {c["name"]: c for c in read(os.path.join(ROOT, "content", "Bundles", "airports", HOME + "_shop", "ShopSettings.json"))["categories"]}
    keep = {"Diamonds": ["free_diamonds", "diamonds_small", "diamonds_medium", "diamonds_large"],
            "Speed": ["timewarp_1hr", "timewarp_4hr"], "Staff": ["rotating_shop_entry"]}
    result = []
    for name, items in keep.items():
        result.append({"name": name, "items": [copy.deepcopy(i) for i in categories[name]["items"] if i["name"] in items]})
    template = categories["Aircrafts"]["items"][0]
    aircraft = []
    for rank in range(3):
        purchasable = f"{EVENT}_aircraft_islander_premium_{rank}"
        item = copy.deepcopy(template)
        item["name"] = f"islander_premium_{rank}"
        item["purchasableID"] = purchasable
        item["sortingIndex"] = rank
        item["conditions"][0]["lhsArguments"] = purchasable
        item["properties"]["items"] = [{"key": "name", "value": f"{HOME}/aircraft/islander/rank_{rank}_premium"},
                                       {"key": "aircraftID", "value": "islander"}, {"key": "badge", "value": "shop/badge/premium"}]
        aircraft.append(item)
    result.insert(1, {"name": "Aircrafts", "items": aircraft})
    return {"categories": result}


# The island's map: where its three facilities stand (map units from the map's centre, y up; the
# runway's place is the home map's, so the landing planes line up) and how the map is painted.
MAP_POSITIONS = {"checkin": (-300.0, 300.0, 130), "security": (0.0, 420.0, 120), "baggage": (300.0, 300.0, 131)}
MAP_LOOK = {
    "style": "island",
    "ground": "#8CCB5E",
    "groundLight": "#A2D872",
    "sand": "#F3DDA2",
    "sea": "#2BB3C8",
    "seaDeep": "#1479A8",
    "shallows": "#7FDCD6",
    "pad": "#D9D2C0",
}


def map_positions():
    items = []
    for name, (x, y, sort) in MAP_POSITIONS.items():
        items.append({"ID": f"{name}@{EVENT}", "positions": [{"AirportRank": 0, "SortIndex": sort, "x": x, "y": y}]})
    return {"FacilitiesPositions": [{"ItemPositions": items}], "CosmeticsPositions": []}


def map_bundle():
    write(os.path.join(MAP_BUNDLE, "MapPositions.json"), map_positions())
    write(os.path.join(MAP_BUNDLE, "MapLook.json"), MAP_LOOK)
    write(os.path.join(MAP_BUNDLE, "bundle.json"), {"assets": [
        {"name": "MapPositions", "type": "text", "file": "MapPositions.json"},
        {"name": "MapLook", "type": "text", "file": "MapLook.json"},
    ]})


def main():
    airports = os.path.join(STATIC, "Airports")
    write(os.path.join(airports, f"{EVENT}_staff.json"), staff())
    write(os.path.join(airports, f"{EVENT}_workerRankUnlock.json"), worker_unlocks())
    write(os.path.join(airports, f"{EVENT}_crewUnlock.json"), crew_unlocks())
    write(os.path.join(airports, f"{EVENT}_rotating_shop.json"), rotating_shop())
    # The island is decorated by its map, not by cosmetics bought on the way.
    write(os.path.join(airports, f"{EVENT}_cosmetics.json"), [])
    write(os.path.join(STATIC, f"GachaponSources_overlay_{EVENT}.json"), sources())
    write(os.path.join(STATIC, f"GachaponData_overlay_{EVENT}.json"), models())
    write(os.path.join(STATIC, f"GachaponStackData_overlay_{EVENT}.json"), stacks())
    write(os.path.join(SHOP_BUNDLE, "ShopSettings.json"), shop_settings())
    map_bundle()


if __name__ == "__main__":
    main()
