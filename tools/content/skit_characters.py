#!/usr/bin/env python3
"""Draws the skit characters of the first-time tutorial into content/Bundles/tutorial/characters.

The captain is a paperdoll: every layer is a 300 x 400 PNG on the same canvas, so the layers stack
(body, head, face, blink, hair, hat; the blink layer shows the eyes shut); the crew member is one sprite. Shapes are signed distance fields with
one pixel of soft edge, so the drawings stay smooth without any image library. Run it again after a
change: `python3 tools/content/skit_characters.py`.
"""
import math
import os
import struct
import zlib

W, H = 300, 400
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Bundles", "tutorial", "characters")


def hexc(text, alpha=1.0):
    text = text.lstrip("#")
    return (int(text[0:2], 16) / 255, int(text[2:4], 16) / 255, int(text[4:6], 16) / 255, alpha)


class Canvas:
    def __init__(self, w=W, h=H):
        self.w, self.h = w, h
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(w * h)]

    def fill(self, sdf, box, colour, shade=None):
        """Paints colour where sdf < 0, with a soft edge; shade(x, y) may return a factor for the colour."""
        x0, y0, x1, y1 = box
        r, g, b, a = colour
        for y in range(max(0, int(y0) - 2), min(self.h, int(y1) + 3)):
            for x in range(max(0, int(x0) - 2), min(self.w, int(x1) + 3)):
                d = sdf(x + 0.5, y + 0.5)
                cover = min(1.0, max(0.0, 0.5 - d))
                if cover <= 0:
                    continue
                k = shade(x + 0.5, y + 0.5) if shade else 1.0
                sa = a * cover
                p = self.px[y * self.w + x]
                out = sa + p[3] * (1 - sa)
                if out <= 0:
                    continue
                for i, c in enumerate((min(1, r * k), min(1, g * k), min(1, b * k))):
                    p[i] = (c * sa + p[i] * p[3] * (1 - sa)) / out
                p[3] = out

    def save(self, name):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                p = self.px[y * self.w + x]
                raw.extend(int(round(v * 255)) for v in p)
        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(png)


def circle(cx, cy, r):
    return (lambda x, y: math.hypot(x - cx, y - cy) - r), (cx - r, cy - r, cx + r, cy + r)


def ellipse(cx, cy, rx, ry):
    def d(x, y):
        nx, ny = (x - cx) / rx, (y - cy) / ry
        n = math.hypot(nx, ny)
        return (n - 1) * min(rx, ry) if n > 0 else -min(rx, ry)
    return d, (cx - rx, cy - ry, cx + rx, cy + ry)


def rrect(x0, y0, x1, y1, radius):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2
    def d(x, y):
        qx, qy = abs(x - cx) - hx + radius, abs(y - cy) - hy + radius
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius
    return d, (x0, y0, x1, y1)


def segment(ax, ay, bx, by, width):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - width / 2
    return d, (min(ax, bx) - width, min(ay, by) - width, max(ax, bx) + width, max(ay, by) + width)


def arc(cx, cy, r, width, start, end):
    """A stroke along the circle from angle start to end (degrees, y down, 0 = right, 90 = down)."""
    a0, a1 = math.radians(start), math.radians(end)
    ends = [(cx + r * math.cos(a), cy + r * math.sin(a)) for a in (a0, a1)]
    def d(x, y):
        ang = math.atan2(y - cy, x - cx)
        while ang < a0:
            ang += 2 * math.pi
        if ang <= a1:
            return abs(math.hypot(x - cx, y - cy) - r) - width / 2
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width / 2
    return d, (cx - r - width, cy - r - width, cx + r + width, cy + r + width)


def polygon(points):
    def d(x, y):
        best, inside = 1e9, False
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy, px, py = bx - ax, by - ay, x - ax, y - ay
            t = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy)))
            best = min(best, math.hypot(px - vx * t, py - vy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * vx / vy:
                inside = not inside
        return -best if inside else best
    xs, ys = [p[0] for p in points], [p[1] for p in points]
    return d, (min(xs), min(ys), max(xs), max(ys))


def union(*shapes):
    return (lambda x, y: min(s[0](x, y) for s in shapes)), (
        min(s[1][0] for s in shapes), min(s[1][1] for s in shapes), max(s[1][2] for s in shapes), max(s[1][3] for s in shapes))


def cut(shape, below_y=None, above_y=None):
    """The shape kept only above below_y (smaller y) or only below above_y."""
    d0, box = shape
    def d(x, y):
        v = d0(x, y)
        if below_y is not None:
            v = max(v, y - below_y)
        if above_y is not None:
            v = max(v, above_y - y)
        return v
    return d, box


def paint(canvas, shape, colour, light_from_top=True, amount=0.12):
    d, box = shape
    top, bottom = box[1], box[3]
    span = max(1.0, bottom - top)
    shade = (lambda x, y: 1 + amount - 2 * amount * (y - top) / span) if light_from_top else None
    canvas.fill(d, box, colour, shade)


SKIN, SKIN_SHADE = hexc("#F4C7A1"), hexc("#E3A57D")
NAVY, NAVY_LIGHT, GOLD = hexc("#1E3A6E"), hexc("#2D5496"), hexc("#F5C242")
HAIR = hexc("#4A2A1A")
INK = hexc("#2B1A14")


def captain_body():
    c = Canvas()
    paint(c, union(ellipse(150, 318, 118, 60), rrect(32, 318, 268, 400, 10)), NAVY)
    paint(c, polygon([(118, 268), (182, 268), (150, 336)]), hexc("#FFFFFF"), amount=0.04)
    paint(c, polygon([(143, 282), (157, 282), (162, 330), (150, 342), (138, 330)]), hexc("#D8453B"))
    paint(c, polygon([(104, 270), (138, 300), (150, 400), (120, 400), (96, 300)]), NAVY_LIGHT)
    paint(c, polygon([(196, 270), (162, 300), (150, 400), (180, 400), (204, 300)]), NAVY_LIGHT)
    for x in (126, 174):
        for y in (350, 382):
            paint(c, circle(x, y, 6), GOLD)
    for x0 in (46, 200):
        paint(c, rrect(x0, 282, x0 + 54, 296, 7), GOLD)
        for k in range(3):
            c.fill(*segment(x0 + 12 + k * 14, 286, x0 + 12 + k * 14, 292, 3)[:2], hexc("#C8921E"))
    paint(c, rrect(58, 330, 96, 338, 3), GOLD, amount=0.02)
    c.save("captain_body")


def captain_head():
    c = Canvas()
    paint(c, rrect(128, 232, 172, 290, 16), SKIN_SHADE, amount=0.05)
    paint(c, circle(89, 188, 15), SKIN_SHADE)
    paint(c, circle(211, 188, 15), SKIN_SHADE)
    paint(c, ellipse(150, 180, 62, 74), SKIN, amount=0.06)
    c.save("captain_head")


def eyes_open(c):
    for x in (126, 174):
        paint(c, ellipse(x, 188, 7.5, 10), INK, light_from_top=False)
        c.fill(*circle(x + 2.5, 184, 2.6), hexc("#FFFFFF"))
    c.fill(*segment(112, 166, 137, 162, 5), HAIR)
    c.fill(*segment(163, 162, 188, 166, 5), HAIR)


def cheeks(c):
    for x in (111, 189):
        c.fill(*circle(x, 212, 12), hexc("#F08A7A", 0.35))


def captain_face():
    c = Canvas()
    eyes_open(c)
    cheeks(c)
    c.fill(*arc(150, 196, 8, 3, 40, 140), SKIN_SHADE)
    c.fill(*arc(150, 206, 20, 4.5, 30, 150), hexc("#A4423A"))
    c.save("captain_face")


def captain_face_smile():
    c = Canvas()
    for x in (126, 174):
        c.fill(*arc(x, 192, 9, 4.5, 200, 340), INK)
    c.fill(*segment(112, 162, 137, 157, 5), HAIR)
    c.fill(*segment(163, 157, 188, 162, 5), HAIR)
    cheeks(c)
    mouth = cut(ellipse(150, 214, 24, 20), above_y=214)
    paint(c, mouth, hexc("#8E2F2A"), light_from_top=False)
    c.fill(*cut(ellipse(150, 232, 13, 8), above_y=214), hexc("#E56F6A"))
    c.fill(*cut(rrect(130, 214, 170, 221, 3), above_y=214), hexc("#FFFFFF"))
    c.save("captain_face_smile")


def captain_blink():
    """The eyes shut: skin over the open eyes (shaded as the head is), then the closed lids, for the blinker."""
    c = Canvas()
    head_top, head_span = 106, 148
    skin_shade = lambda x, y: 1 + 0.06 - 0.12 * (y - head_top) / head_span
    for x in (126, 174):
        d, box = ellipse(x, 190, 13, 14)
        c.fill(d, box, SKIN, skin_shade)
        c.fill(*arc(x, 186, 9, 4, 30, 150), INK)
    c.save("captain_blink")


def captain_hair():
    c = Canvas()
    paint(c, rrect(80, 132, 102, 246, 11), HAIR)
    paint(c, rrect(198, 132, 220, 246, 11), HAIR)
    paint(c, cut(ellipse(150, 150, 70, 52), below_y=150), HAIR)
    paint(c, union(ellipse(118, 150, 34, 16), ellipse(178, 146, 40, 18)), HAIR)
    c.fill(*arc(132, 134, 26, 4, 200, 300), hexc("#6E4330"))
    c.save("captain_hair")


def captain_hat():
    c = Canvas()
    paint(c, ellipse(150, 104, 82, 30), hexc("#FFFFFF"), amount=0.06)
    paint(c, rrect(80, 106, 220, 136, 10), NAVY)
    paint(c, cut(ellipse(150, 136, 74, 16), above_y=134), hexc("#141E33"))
    c.fill(*rrect(80, 128, 220, 133, 2)[:2], GOLD)
    paint(c, ellipse(128, 118, 16, 6), GOLD)
    paint(c, ellipse(172, 118, 16, 6), GOLD)
    paint(c, circle(150, 118, 10), GOLD)
    c.fill(*circle(150, 118, 5), NAVY)
    c.save("captain_hat")


def crew_ollie():
    c = Canvas()
    skin, shade = hexc("#A8683E"), hexc("#8C5230")
    paint(c, union(ellipse(150, 320, 116, 56), rrect(34, 320, 266, 400, 10)), hexc("#5B6675"))
    paint(c, polygon([(60, 300), (128, 276), (140, 400), (52, 400)]), hexc("#FF8A1F"))
    paint(c, polygon([(240, 300), (172, 276), (160, 400), (248, 400)]), hexc("#FF8A1F"))
    for y in (336, 370):
        c.fill(*rrect(54, y, 140, y + 10, 2)[:2], hexc("#E8EEF3"))
        c.fill(*rrect(160, y, 246, y + 10, 2)[:2], hexc("#E8EEF3"))
    paint(c, rrect(130, 232, 170, 290, 15), shade, amount=0.05)
    paint(c, ellipse(150, 182, 60, 70), skin, amount=0.06)
    paint(c, cut(ellipse(150, 160, 64, 50), below_y=150), hexc("#1D1410"))
    c.fill(*arc(150, 170, 74, 9, 185, 355), hexc("#2F9E5B"))
    for x in (84, 216):
        paint(c, rrect(x - 16, 164, x + 16, 214, 13), hexc("#2F9E5B"))
        c.fill(*rrect(x - 9, 174, x + 9, 204, 6)[:2], hexc("#1F7543"))
    for x in (128, 172):
        paint(c, ellipse(x, 188, 7, 9.5), INK, light_from_top=False)
        c.fill(*circle(x + 2.3, 184, 2.4), hexc("#FFFFFF"))
    c.fill(*segment(114, 168, 138, 165, 5), hexc("#1D1410"))
    c.fill(*segment(162, 165, 186, 168, 5), hexc("#1D1410"))
    mouth = cut(ellipse(150, 212, 22, 18), above_y=212)
    paint(c, mouth, hexc("#6E2420"), light_from_top=False)
    c.fill(*cut(rrect(132, 212, 168, 219, 3), above_y=212), hexc("#FFFFFF"))
    c.save("crew_ollie")


def empty():
    Canvas(4, 4).save("empty")


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for draw in (captain_body, captain_head, captain_face, captain_face_smile, captain_blink, captain_hair, captain_hat, crew_ollie, empty):
        draw()
