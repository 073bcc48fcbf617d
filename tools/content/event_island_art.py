#!/usr/bin/env python3
"""Draws the art of the event airport Palm Island Getaway (lte_island), which is a download, not built in.

The preview bundle holds the event splash, three characters (a surfer, a pilot and a tourist), the
leaderboard header and the event icon; the shop bundle's atlas "ShopAtlas" holds a suitcase per milestone
(named by the milestone rows) and a box per leaderboard tier (named by the tiers). Each bundle is a
folder under the studio server's published folder, packed into one file when the catalogs are published.
The airport bundle holds what every airport has built in for its screens: the staff atlas "staff" (a
portrait per event staff card, named by the cards' icon keys), the reward popup's background, duct and
luggage atlas. The shapes come from the tutorial characters' tool. Run it again after a change, then publish:
`python3 tools/content/event_island_art.py && dotnet run --project server/Orvia.StudioServer -- publish`.
"""
import json
import math
import os

import skit_characters as sk
from skit_characters import circle, ellipse, rrect, segment, polygon, union, paint, hexc

BUNDLES = os.path.join(os.path.dirname(__file__), "..", "..", "server", "Orvia.StudioServer", "Published", "bundles", "airports")

SKY_TOP, SKY_LOW = hexc("#3FA9F5"), hexc("#BDE8FF")
SEA, SEA_DEEP, SAND, SAND_SHADE = hexc("#1FB5C9"), hexc("#0F7F9E"), hexc("#F6DDA0"), hexc("#E2BF77")
PALM, PALM_DARK, TRUNK = hexc("#3DBE5B"), hexc("#23914A"), hexc("#9A6534")
SUN, WHITE, INK = hexc("#FFD45C"), hexc("#FFFFFF"), hexc("#2B1A14")
CORAL, TEAL, NAVY, GOLD = hexc("#FF7A59"), hexc("#17A2A8"), hexc("#1E3A6E"), hexc("#F5C242")


class Canvas(sk.Canvas):
    def save_to(self, folder, name):
        previous = sk.OUT
        sk.OUT = folder
        try:
            self.save(name)
        finally:
            sk.OUT = previous


def gradient(c, top, bottom, y0=0, y1=None):
    y1 = c.h if y1 is None else y1
    for y in range(y0, y1):
        t = (y - y0) / max(1, y1 - y0 - 1)
        colour = [top[i] + (bottom[i] - top[i]) * t for i in range(3)] + [1.0]
        for x in range(c.w):
            c.px[y * c.w + x] = list(colour)


def palm(c, x, base, height, lean):
    top = (x + lean, base - height)
    for k in range(6):
        t = k / 5
        c.fill(*segment(x + lean * t * t, base - height * t, x + lean * (t + 0.2) ** 2, base - height * min(1, t + 0.2), height * 0.09)[:2], TRUNK)
    for angle in (200, 235, 270, 305, 340):
        a = math.radians(angle)
        tip = (top[0] + math.cos(a) * height * 0.55, top[1] + math.sin(a) * height * 0.32 + height * 0.18)
        mid = ((top[0] + tip[0]) / 2, (top[1] + tip[1]) / 2 - height * 0.08)
        paint(c, polygon([top, (mid[0] - 6, mid[1] - 8), tip, (mid[0] + 6, mid[1] + 8)]), PALM if angle % 70 else PALM_DARK)
    paint(c, circle(top[0], top[1] + 4, height * 0.05), hexc("#6B4A22"))


def island(c, cx, cy, rx, ry):
    paint(c, ellipse(cx, cy, rx, ry), SAND, amount=0.08)
    paint(c, ellipse(cx, cy + ry * 0.45, rx * 0.92, ry * 0.4), SAND_SHADE, amount=0.02)


def splash(folder):
    c = Canvas(540, 300)
    gradient(c, SKY_TOP, SKY_LOW, 0, 190)
    gradient(c, SEA, SEA_DEEP, 190, 300)
    paint(c, circle(420, 80, 46), SUN, amount=0.05)
    for cx, cy, s in ((110, 60, 1.0), (300, 40, 0.7)):
        paint(c, union(ellipse(cx, cy, 44 * s, 16 * s), ellipse(cx + 26 * s, cy - 10 * s, 26 * s, 18 * s)), WHITE, amount=0.04)
    for k in range(6):
        c.fill(*segment(40 + k * 90, 220 + (k % 2) * 30, 90 + k * 90, 220 + (k % 2) * 30, 4)[:2], hexc("#FFFFFF", 0.55))
    island(c, 250, 228, 170, 34)
    palm(c, 190, 222, 120, -30)
    palm(c, 300, 224, 96, 26)
    # the runway and a small plane on approach
    paint(c, rrect(120, 226, 380, 238, 5), hexc("#5B6470"), amount=0.02)
    for x in range(140, 370, 28):
        c.fill(*segment(x, 232, x + 12, 232, 2)[:2], WHITE)
    plane = union(ellipse(470, 150, 34, 8), polygon([(462, 150), (448, 128), (456, 128), (480, 150)]), polygon([(440, 148), (430, 136), (436, 136), (448, 148)]))
    paint(c, plane, WHITE, amount=0.1)
    c.fill(*segment(448, 150, 496, 150, 2)[:2], CORAL)
    c.save_to(folder, "splashscreen")


def character(folder, name, shirt, skin, hair, hat=None, extra=None):
    c = Canvas(200, 260)
    paint(c, union(ellipse(100, 214, 78, 44), rrect(22, 214, 178, 260, 8)), shirt)
    paint(c, rrect(86, 150, 114, 190, 10), sk.SKIN_SHADE if skin == sk.SKIN else skin, amount=0.02)
    paint(c, ellipse(100, 118, 46, 52), skin, amount=0.06)
    paint(c, union(ellipse(100, 82, 48, 26), circle(62, 104, 14), circle(138, 104, 14)), hair)
    for x in (84, 116):
        paint(c, circle(x, 122, 5), INK, amount=0)
        paint(c, circle(x + 1.5, 120.5, 1.6), WHITE, amount=0)
    c.fill(*sk.arc(100, 134, 14, 4, 20, 160)[:2], hexc("#B0483A"))
    if hat:
        hat(c)
    if extra:
        extra(c)
    c.save_to(folder, name)


def surfer_extra(c):
    paint(c, rrect(150, 120, 176, 258, 13), CORAL, amount=0.1)
    c.fill(*segment(163, 128, 163, 250, 3)[:2], WHITE)


def pilot_hat(c):
    paint(c, union(rrect(52, 58, 148, 86, 12), ellipse(100, 88, 60, 9)), NAVY)
    paint(c, rrect(90, 64, 110, 78, 4), GOLD, amount=0.02)


def tourist_hat(c):
    paint(c, union(ellipse(100, 76, 74, 14), ellipse(100, 62, 40, 22)), hexc("#F2D38A"))
    c.fill(*segment(62, 70, 138, 70, 6)[:2], CORAL)


def tourist_extra(c):
    for x, y, col in ((60, 226, CORAL), (100, 240, SUN), (140, 222, hexc("#FF9BD2"))):
        paint(c, circle(x, y, 10), col, amount=0.04)


def leaderboard_header(folder):
    c = Canvas(500, 140)
    paint(c, rrect(0, 0, 500, 140, 28), TEAL, amount=0.16)
    paint(c, rrect(10, 96, 490, 132, 18), hexc("#0F7F9E"), amount=0.04)
    cup = union(polygon([(210, 26), (290, 26), (280, 76), (250, 92), (220, 76)]), rrect(240, 88, 260, 108, 4), rrect(222, 104, 278, 116, 5))
    paint(c, cup, GOLD, amount=0.2)
    c.fill(*sk.arc(206, 46, 14, 6, 90, 270)[:2], GOLD)
    c.fill(*sk.arc(294, 46, 14, 6, -90, 90)[:2], GOLD)
    paint(c, polygon([(250, 38), (256, 52), (270, 52), (259, 61), (263, 75), (250, 66), (237, 75), (241, 61), (230, 52), (244, 52)]), WHITE, amount=0)
    for x, r in ((70, 30), (430, 30)):
        palm(c, x, 128, 90, 14 if x < 250 else -14)
    c.save_to(folder, "leaderboard_header")


def event_icon(folder):
    c = Canvas(160, 160)
    paint(c, circle(80, 80, 76), SKY_TOP, amount=0.14)
    c.fill(*sk.cut(circle(80, 80, 76), above_y=104)[:2], SEA)
    paint(c, circle(112, 48, 16), SUN, amount=0.05)
    island(c, 80, 110, 54, 14)
    palm(c, 74, 108, 70, 12)
    c.fill(*sk.arc(80, 80, 74, 6, 0, 359.9)[:2], WHITE)
    c.save_to(folder, "event_icon")


def suitcase(folder, name, body, band, sticker, stars):
    c = Canvas(120, 120)
    c.fill(*sk.arc(60, 30, 16, 7, 180, 360)[:2], hexc("#4A3A30"))
    paint(c, rrect(14, 30, 106, 108, 14), body, amount=0.14)
    for x in (38, 82):
        c.fill(*segment(x, 32, x, 106, 8)[:2], band)
    half = max(17, stars * 6 + 6)
    paint(c, rrect(60 - half, 54, 60 + half, 86, 16), sticker, amount=0.05)
    # One star per milestone step, so each case reads as its own at a glance.
    for i in range(stars):
        x = 60 + (i - (stars - 1) / 2) * 12
        paint(c, star(x, 70, 6), WHITE, amount=0)
    c.save_to(folder, name)


def star(cx, cy, r):
    points = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        radius = r if i % 2 == 0 else r * 0.45
        points.append((cx + math.cos(a) * radius, cy + math.sin(a) * radius))
    return polygon(points)


def box(folder, name, wood, strap, lid=None):
    c = Canvas(120, 120)
    paint(c, rrect(12, 40, 108, 110, 8), wood, amount=0.14)
    paint(c, rrect(8, 28, 112, 48, 8), lid or wood, amount=0.2)
    for x in (34, 86):
        c.fill(*segment(x, 30, x, 108, 7)[:2], strap)
    paint(c, circle(60, 74, 12), GOLD, amount=0.1)
    paint(c, star(60, 74, 10), WHITE, amount=0)
    c.save_to(folder, name)


def portrait(folder, name, shirt, skin, hair, hat=None, badge=None):
    # A staff card's head and shoulders on the island's sky; the badge colour tells the role at a glance.
    c = Canvas(96, 96)
    gradient(c, SKY_TOP, SKY_LOW)
    paint(c, union(ellipse(48, 92, 38, 20), rrect(10, 90, 86, 96, 4)), shirt)
    paint(c, ellipse(48, 50, 22, 25), skin, amount=0.06)
    paint(c, union(ellipse(48, 32, 23, 12), circle(29, 44, 7), circle(67, 44, 7)), hair)
    for x in (40, 56):
        paint(c, circle(x, 52, 2.6), INK, amount=0)
    c.fill(*sk.arc(48, 60, 7, 2, 20, 160)[:2], hexc("#B0483A"))
    if hat:
        hat(c)
    if badge:
        paint(c, circle(74, 80, 8), badge, amount=0.1)
        paint(c, star(74, 80, 6), WHITE, amount=0)
    c.save_to(folder, name)


def cap(colour):
    def draw(c):
        paint(c, union(rrect(26, 20, 70, 34, 6), ellipse(48, 35, 28, 4)), colour)
    return draw


def reward_background(folder):
    c = Canvas(128, 128)
    gradient(c, SKY_TOP, SKY_LOW, 0, 84)
    gradient(c, SEA, SEA_DEEP, 84, 128)
    paint(c, circle(98, 30, 16), SUN, amount=0.05)
    island(c, 64, 96, 46, 10)
    palm(c, 54, 94, 52, -8)
    c.save_to(folder, "reward_background")


def duct(folder):
    # The chute the luggage falls out of: a bamboo frame round a dark opening.
    c = Canvas(128, 48)
    paint(c, rrect(0, 0, 128, 48, 12), TRUNK, amount=0.16)
    paint(c, rrect(10, 10, 118, 40, 8), hexc("#3B2414"), amount=0.02)
    for x in range(16, 120, 24):
        c.fill(*segment(x, 2, x, 8, 3)[:2], hexc("#C48A4E"))
    c.save_to(folder, "duct")


def small_case(folder, name, body, band):
    c = Canvas(64, 64)
    c.fill(*sk.arc(32, 16, 9, 4, 180, 360)[:2], hexc("#4A3A30"))
    paint(c, rrect(8, 16, 56, 58, 8), body, amount=0.14)
    for x in (21, 43):
        c.fill(*segment(x, 18, x, 56, 4)[:2], band)
    paint(c, circle(32, 37, 6), SUN, amount=0.05)
    c.save_to(folder, name)


def airport_bundle(folder):
    staff = os.path.join(folder, "staff")
    cases = os.path.join(folder, "luggage_contents")
    for path in (staff, cases):
        os.makedirs(path, exist_ok=True)
    skin_light, skin_tan, skin_dark = sk.SKIN, hexc("#D9A27A"), hexc("#8D5A3B")
    portrait(staff, "staff_manager_checkin", TEAL, skin_tan, INK, badge=GOLD)
    portrait(staff, "staff_manager_security", NAVY, skin_light, hexc("#7A4B2A"), hat=cap(NAVY), badge=GOLD)
    portrait(staff, "staff_manager_baggage", CORAL, skin_dark, INK, hat=cap(SUN), badge=GOLD)
    portrait(staff, "staff_worker_porter", hexc("#FF9BD2"), skin_light, hexc("#F2C14E"), badge=TEAL)
    portrait(staff, "staff_worker_security_officer", hexc("#2B5FA8"), skin_tan, hexc("#3A2A20"), hat=cap(hexc("#2B5FA8")), badge=TEAL)
    portrait(staff, "staff_worker_cleaner", PALM, skin_dark, hexc("#2B1A14"), badge=hexc("#A65BE0"))
    portrait(staff, "staff_crew_prop_pilot", WHITE, skin_light, sk.HAIR, hat=cap(NAVY), badge=CORAL)
    small_case(cases, "suitcase_blue", hexc("#3FA9F5"), NAVY)
    small_case(cases, "suitcase_green", PALM, PALM_DARK)
    small_case(cases, "suitcase_red", CORAL, hexc("#C9553B"))
    reward_background(folder)
    duct(folder)
    write_bundle(folder, [
        {"name": "staff", "type": "atlas", "file": "staff"},
        {"name": "reward_background", "type": "sprite", "file": "reward_background.png"},
        {"name": "duct", "type": "sprite", "file": "duct.png"},
        {"name": "luggage_contents", "type": "atlas", "file": "luggage_contents"},
    ])


def write_bundle(folder, assets):
    with open(os.path.join(folder, "bundle.json"), "w") as f:
        json.dump({"assets": assets}, f, indent=2)
        f.write("\n")


def main():
    preview = os.path.join(BUNDLES, "lte_island_preview")
    shop = os.path.join(BUNDLES, "lte_island_shop")
    atlas = os.path.join(shop, "ShopAtlas")
    for folder in (preview, atlas):
        os.makedirs(folder, exist_ok=True)
    splash(preview)
    # The preview popup and the loading screen ask for these names: a surfer, a pilot and a tourist.
    character(preview, "character_left", TEAL, hexc("#D9A27A"), hexc("#F2C14E"), extra=surfer_extra)
    character(preview, "character_middle", hexc("#FFFFFF"), sk.SKIN, sk.HAIR, hat=pilot_hat)
    character(preview, "character_right", hexc("#FF9BD2"), hexc("#8D5A3B"), INK, hat=tourist_hat, extra=tourist_extra)
    leaderboard_header(preview)
    event_icon(preview)
    write_bundle(preview, [
        {"name": "splashscreen", "type": "sprite", "file": "splashscreen.png"},
        {"name": "character_left", "type": "sprite", "file": "character_left.png"},
        {"name": "character_middle", "type": "sprite", "file": "character_middle.png"},
        {"name": "character_right", "type": "sprite", "file": "character_right.png"},
        {"name": "leaderboard_header", "type": "sprite", "file": "leaderboard_header.png"},
        {"name": "event_icon", "type": "sprite", "file": "event_icon.png"},
    ])
    # The milestone rows name these suitcases, one per milestone, warming from teal to coral to sun.
    cases = [(TEAL, hexc("#0F7F9E"), SUN), (hexc("#2BB3A0"), hexc("#13806F"), SUN), (CORAL, hexc("#C9553B"), TEAL),
             (hexc("#E8506A"), hexc("#A8344A"), GOLD), (SUN, hexc("#D8A23A"), CORAL)]
    for rank, (body, band, sticker) in enumerate(cases, start=1):
        suitcase(atlas, f"suitcase_rank_{rank}", body, band, sticker, rank)
    # The leaderboard tiers name these boxes, by rarity.
    box(atlas, "luggage_common", hexc("#6FBF73"), hexc("#3E8A45"))
    box(atlas, "luggage_rare", hexc("#3FA9F5"), hexc("#1E3A6E"), lid=hexc("#5CC0FF"))
    box(atlas, "luggage_epic", hexc("#A65BE0"), hexc("#5E2A8C"), lid=hexc("#C38BF0"))
    box(atlas, "luggage_legendary", hexc("#F5C242"), hexc("#C8921E"), lid=hexc("#FFE08A"))
    # The shop settings are authored data, written beside the atlas by the event's data tool.
    write_bundle(shop, [
        {"name": "ShopAtlas", "type": "atlas", "file": "ShopAtlas"},
        {"name": "ShopSettings", "type": "text", "file": "ShopSettings.json"},
    ])
    airport_bundle(os.path.join(BUNDLES, "lte_island"))

if __name__ == "__main__":
    main()
