#!/usr/bin/env python3
"""Draws the home airport's staff portraits into content/Bundles/airports/1_regional/staff.

Each card's portrait (named by its icon key) is a 96 x 96 bust on a round backdrop. Every member is told
apart at a glance: the backdrop, skin, hair (colour and cut), clothes and the mark of the job (a tie, an
apron, a cap, a pilot's hat, a headset, glasses, a hard hat) all come from the member's own row below.
The shapes come from the tutorial characters' tool. Run it again after a change:
`python3 tools/content/staff_portraits.py`.
"""
import os

import skit_characters as sk
from skit_characters import circle, ellipse, rrect, segment, polygon, arc, cut, union, paint, hexc

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Bundles", "airports", "1_regional", "staff")
S = 96
INK = hexc("#2B1A14")
WHITE = hexc("#FFFFFF")

SKINS = {"light": hexc("#F6D2B5"), "fair": hexc("#EFC09A"), "tan": hexc("#D49A6A"), "brown": hexc("#A86B45"), "dark": hexc("#6E4429")}
HAIRS = {"black": hexc("#221A18"), "brown": hexc("#5A3520"), "auburn": hexc("#9C4222"), "blond": hexc("#E2B64E"),
         "grey": hexc("#B9BCC4"), "red": hexc("#D2582C"), "white": hexc("#EDEDED")}

# icon key: backdrop, skin, hair colour, hair cut, clothes, job mark
MEMBERS = {
    "staff_manager_checkin": ("#4DABF7", "fair", "brown", "side", "#1E3A6E", "tie"),
    "staff_manager_security": ("#748FFC", "dark", "black", "buzz", "#2F3B52", "cap_police"),
    "staff_manager_baggage": ("#FF922B", "light", "auburn", "bun", "#C2571A", "scarf"),
    "staff_manager_cafe": ("#A9734C", "tan", "black", "curly", "#5C3A21", "bowtie"),
    "staff_manager_parking": ("#38D9A9", "brown", "grey", "bald", "#0B7285", "vest"),
    "staff_manager_dutyfree": ("#F783AC", "fair", "blond", "long", "#A61E4D", "necklace"),
    "staff_manager_gates": ("#82C91E", "tan", "brown", "side", "#2B8A3E", "headset"),
    "staff_manager_fuel": ("#FA5252", "light", "red", "buzz", "#862E2E", "hardhat"),
    "staff_manager_lounge": ("#9775FA", "dark", "black", "long", "#5F3DC4", "necklace"),
    "staff_manager_tower": ("#FCC419", "fair", "white", "side", "#364FC7", "headset"),
    "staff_worker_porter": ("#E8590C", "brown", "black", "short", "#A61E1E", "cap_porter"),
    "staff_worker_barista": ("#C08457", "light", "blond", "bun", "#F1F3F5", "apron"),
    "staff_worker_shop_clerk": ("#E64980", "tan", "auburn", "long", "#1098AD", "badge"),
    "staff_worker_security_officer": ("#5C7CFA", "fair", "brown", "buzz", "#1C2B4A", "cap_police"),
    "staff_worker_cleaner": ("#20C997", "dark", "grey", "curly", "#0CA678", "bandana"),
    "staff_worker_accountant": ("#FAB005", "light", "brown", "bald", "#495057", "glasses"),
    "staff_crew_prop_pilot": ("#74C0FC", "tan", "brown", "short", "#1E3A6E", "pilot_hat"),
    "staff_crew_jet_pilot": ("#4263EB", "light", "blond", "short", "#212529", "pilot_hat"),
    "staff_crew_flight_attendant": ("#F06595", "brown", "black", "bun", "#C92A2A", "attendant_hat"),
    "staff_crew_loadmaster": ("#FD7E14", "fair", "red", "curly", "#F08C00", "hivis"),
    "staff_crew_mechanic": ("#51CF66", "dark", "black", "buzz", "#1971C2", "wrench"),
}


def darker(c, k=0.8):
    return (c[0] * k, c[1] * k, c[2] * k, c[3])


def lighter(c, k=0.35):
    return (c[0] + (1 - c[0]) * k, c[1] + (1 - c[1]) * k, c[2] + (1 - c[2]) * k, c[3])


def inside_disc(shape):
    """Keeps a shape within the round backdrop."""
    d0, box = shape
    return (lambda x, y: max(d0(x, y), ((x - 48) ** 2 + (y - 48) ** 2) ** 0.5 - 46)), box


def hair_back(c, cut_name, hair):
    if cut_name == "long":
        paint(c, inside_disc(rrect(24, 26, 72, 78, 18)), darker(hair, 0.9))
    elif cut_name == "bun":
        paint(c, circle(48, 16, 10), hair)
    elif cut_name == "curly":
        for x, y in ((30, 30), (38, 20), (48, 17), (58, 20), (66, 30), (28, 42), (68, 42)):
            paint(c, circle(x, y, 9), hair)


def hair_front(c, cut_name, hair):
    if cut_name == "bald":
        paint(c, ellipse(29, 40, 4, 8), hair)
        paint(c, ellipse(67, 40, 4, 8), hair)
        return
    if cut_name == "buzz":
        paint(c, cut(ellipse(48, 34, 20, 16), below_y=33), hair, amount=0.05)
        return
    if cut_name == "side":
        paint(c, cut(ellipse(48, 33, 22, 17), below_y=33), hair)
        paint(c, polygon([(30, 30), (56, 22), (66, 34), (40, 32)]), hair)
        return
    if cut_name == "curly":
        for x in (34, 42, 50, 58, 64):
            paint(c, circle(x, 28, 6), hair)
        return
    # short, bun, long: a rounded cap of hair with a fringe.
    paint(c, cut(ellipse(48, 34, 22, 17), below_y=33), hair)
    if cut_name == "long":
        paint(c, polygon([(28, 32), (36, 28), (34, 58), (27, 60)]), hair)
        paint(c, polygon([(68, 32), (60, 28), (62, 58), (69, 60)]), hair)


def face(c, skin, hair):
    paint(c, rrect(41, 52, 55, 66, 5), darker(skin, 0.88), amount=0.04)
    paint(c, circle(27, 44, 5), darker(skin, 0.92))
    paint(c, circle(69, 44, 5), darker(skin, 0.92))
    paint(c, ellipse(48, 42, 21, 23), skin, amount=0.06)
    for x in (40, 56):
        paint(c, ellipse(x, 43, 2.4, 3.2), INK, light_from_top=False)
        c.fill(*segment(x - 4, 36, x + 4, 35.5, 1.8)[:2], darker(hair, 0.8))
    for x in (34, 62):
        c.fill(*circle(x, 50, 3.6)[:2], hexc("#F08A7A", 0.35))
    c.fill(*arc(48, 49, 6, 2, 30, 150)[:2], hexc("#A4423A"))


def body(c, clothes, mark):
    shape = inside_disc(union(ellipse(48, 84, 34, 18), rrect(14, 84, 82, 96, 4)))
    paint(c, shape, clothes)
    if mark in ("tie", "bowtie", "vest", "badge", "glasses", "headset", "necklace", "scarf"):
        paint(c, polygon([(40, 67), (56, 67), (48, 80)]), WHITE, amount=0.03)


def job_mark(c, mark, clothes, hair):
    gold, red = hexc("#F5C242"), hexc("#D8453B")
    if mark == "tie":
        paint(c, polygon([(46, 70), (50, 70), (52, 86), (48, 90), (44, 86)]), red)
    elif mark == "bowtie":
        paint(c, polygon([(38, 68), (48, 72), (38, 76)]), red)
        paint(c, polygon([(58, 68), (48, 72), (58, 76)]), red)
        paint(c, circle(48, 72, 2.5), darker(red))
    elif mark == "vest":
        paint(c, inside_disc(polygon([(30, 74), (42, 70), (46, 96), (26, 96)])), hexc("#FFD43B"))
        paint(c, inside_disc(polygon([(66, 74), (54, 70), (50, 96), (70, 96)])), hexc("#FFD43B"))
    elif mark == "hivis":
        paint(c, inside_disc(rrect(14, 82, 82, 88, 2)), hexc("#E9ECEF"))
        paint(c, inside_disc(rrect(14, 90, 82, 94, 2)), hexc("#E9ECEF"))
    elif mark == "necklace":
        c.fill(*arc(48, 64, 11, 2, 20, 160)[:2], gold)
        paint(c, circle(48, 76, 2.6), hexc("#74C0FC"))
    elif mark == "scarf":
        paint(c, polygon([(36, 66), (60, 66), (56, 74), (40, 74)]), hexc("#FFD43B"))
        paint(c, polygon([(50, 72), (58, 72), (60, 86), (52, 84)]), hexc("#FFD43B"))
    elif mark == "apron":
        paint(c, inside_disc(rrect(34, 72, 62, 96, 4)), hexc("#8B5A2B"))
        c.fill(*segment(36, 72, 42, 64, 2)[:2], hexc("#8B5A2B"))
        c.fill(*segment(60, 72, 54, 64, 2)[:2], hexc("#8B5A2B"))
    elif mark == "badge":
        paint(c, rrect(56, 78, 68, 86, 2), WHITE)
        c.fill(*segment(58, 82, 66, 82, 1.5)[:2], hexc("#1098AD"))
    elif mark == "wrench":
        c.fill(*segment(58, 92, 70, 78, 4)[:2], hexc("#ADB5BD"))
        paint(c, circle(71, 77, 4.5), hexc("#ADB5BD"))
        paint(c, circle(73, 75, 2), darker(clothes))
    elif mark == "glasses":
        for x in (40, 56):
            c.fill(*arc(x, 43, 6, 1.8, 0, 360)[:2], INK)
        c.fill(*segment(45, 42, 51, 42, 1.6)[:2], INK)
    elif mark == "headset":
        c.fill(*arc(48, 40, 24, 3, 190, 350)[:2], hexc("#343A40"))
        paint(c, rrect(21, 38, 29, 50, 3), hexc("#343A40"))
        c.fill(*segment(26, 50, 38, 58, 1.8)[:2], hexc("#343A40"))
        paint(c, circle(39, 58, 2.4), hexc("#343A40"))
    elif mark == "hardhat":
        paint(c, cut(ellipse(48, 30, 24, 18), below_y=30), hexc("#FFD43B"))
        paint(c, rrect(22, 28, 74, 33, 2.5), hexc("#FAB005"))
    elif mark in ("cap_police", "cap_porter"):
        top = hexc("#1C2B4A") if mark == "cap_police" else hexc("#A61E1E")
        paint(c, rrect(27, 16, 69, 31, 7), top)
        paint(c, rrect(25, 28, 71, 33, 2.5), darker(top, 0.6))
        paint(c, circle(48, 23, 3.2), gold)
    elif mark == "pilot_hat":
        paint(c, polygon([(25, 28), (71, 28), (66, 14), (30, 14)]), hexc("#1E3A6E"))
        paint(c, rrect(24, 27, 72, 32, 2.5), hexc("#111827"))
        paint(c, rrect(40, 18, 56, 23, 2), gold)
        c.fill(*segment(30, 35, 36, 31, 2)[:2], hexc("#111827"))
    elif mark == "attendant_hat":
        paint(c, rrect(34, 16, 62, 27, 4), hexc("#C92A2A"))
        paint(c, rrect(34, 23, 62, 26, 1.5), gold)
    elif mark == "bandana":
        paint(c, cut(ellipse(48, 31, 22, 15), below_y=32), hexc("#0CA678"))
        paint(c, polygon([(66, 28), (76, 36), (70, 38)]), hexc("#0CA678"))


def portrait(name, backdrop, skin, hair_colour, hair_cut, clothes, mark):
    c = sk.Canvas(S, S)
    back = hexc(backdrop)
    paint(c, circle(48, 48, 46), back, amount=0.18)
    paint(c, circle(48, 48, 38), lighter(back, 0.18), amount=0.08)
    skin_c, hair_c, clothes_c = SKINS[skin], HAIRS[hair_colour], hexc(clothes)
    hair_back(c, hair_cut, hair_c)
    body(c, clothes_c, mark)
    face(c, skin_c, hair_c)
    hair_front(c, hair_cut, hair_c)
    job_mark(c, mark, clothes_c, hair_c)
    sk.OUT = OUT
    c.save(name)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for key, row in MEMBERS.items():
        portrait(key, *row)
