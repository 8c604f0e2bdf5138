#!/usr/bin/env python3
"""Writes the wardrobe's SVG sources: every hat, robe (ten parts each) and wand, the robe and set
pictures of the skins menu, and the wizard dressed in each skin for docs/skins-sheet.png.

Every piece is drawn over the default wizard's shapes so the cut, the pivots and the joints stay
those of docs/art.md; a skin only changes colours, trims, motifs and a few silhouettes. Run it,
then tools/build-art/build.sh, which rasterises the sources into atlases like any other sprite:

    python3 tools/build-art/skins/make_skins.py            # sources only
    python3 tools/build-art/skins/make_skins.py --sheet    # and the contact sheet (rsvg-convert, montage)
"""
import math
import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
SPRITES = os.path.join(ROOT, "content", "art-src", "Sprites")
OUT = "#2b1d2e"

# ---------------------------------------------------------------- motifs


def star5(cx, cy, r, fill, sw):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{cx + rr * math.cos(a):.1f},{cy + rr * math.sin(a):.1f}")
    return f'<path d="M{" L".join(pts)} Z" fill="{fill}" stroke-width="{sw}"/>'


def star4(cx, cy, r, fill, sw):
    k = r * 0.35
    return (f'<path d="M{cx},{cy - r} L{cx + k:.1f},{cy - k:.1f} L{cx + r},{cy} L{cx + k:.1f},{cy + k:.1f} '
            f'L{cx},{cy + r} L{cx - k:.1f},{cy + k:.1f} L{cx - r},{cy} L{cx - k:.1f},{cy - k:.1f} Z" fill="{fill}" stroke-width="{sw}"/>')


def moon(cx, cy, r, fill, sw):
    return (f'<path d="M{cx + r * 0.3:.1f},{cy - r:.1f} A{r:.1f},{r:.1f} 0 1 0 {cx + r * 0.3:.1f},{cy + r:.1f} '
            f'A{r * 0.75:.1f},{r * 0.75:.1f} 0 1 1 {cx + r * 0.3:.1f},{cy - r:.1f} Z" fill="{fill}" stroke-width="{sw}"/>')


def leaf(cx, cy, r, fill, sw):
    return (f'<path d="M{cx - r:.1f},{cy + r * 0.7:.1f} Q{cx - r:.1f},{cy - r:.1f} {cx + r:.1f},{cy - r:.1f} '
            f'Q{cx + r:.1f},{cy + r * 0.7:.1f} {cx - r:.1f},{cy + r * 0.7:.1f} Z" fill="{fill}" stroke-width="{sw}"/>'
            f'<path d="M{cx - r * 0.6:.1f},{cy + r * 0.4:.1f} L{cx + r * 0.5:.1f},{cy - r * 0.5:.1f}" fill="none" stroke-width="{sw * 0.7:.1f}"/>')


def flame(cx, cy, r, fill, sw):
    return (f'<path d="M{cx},{cy - r * 1.2:.1f} Q{cx + r * 1.1:.1f},{cy - r * 0.1:.1f} {cx + r * 0.8:.1f},{cy + r * 0.5:.1f} '
            f'Q{cx + r * 0.5:.1f},{cy + r:.1f} {cx},{cy + r:.1f} Q{cx - r * 0.9:.1f},{cy + r:.1f} {cx - r * 0.8:.1f},{cy + r * 0.2:.1f} '
            f'Q{cx - r * 0.7:.1f},{cy - r * 0.4:.1f} {cx - r * 0.2:.1f},{cy - r * 0.5:.1f} Q{cx - r * 0.1:.1f},{cy - r * 0.9:.1f} {cx},{cy - r * 1.2:.1f} Z" '
            f'fill="{fill}" stroke-width="{sw}"/>')


def snowflake(cx, cy, r, fill, sw):
    d = []
    for i in range(3):
        a = i * math.pi / 3
        dx, dy = r * math.cos(a), r * math.sin(a)
        d.append(f"M{cx - dx:.1f},{cy - dy:.1f} L{cx + dx:.1f},{cy + dy:.1f}")
    return (f'<path d="{" ".join(d)}" fill="none" stroke="{OUT}" stroke-width="{sw + 2.2:.1f}"/>'
            f'<path d="{" ".join(d)}" fill="none" stroke="{fill}" stroke-width="{sw:.1f}"/>')


def sun(cx, cy, r, fill, sw):
    rays = []
    for i in range(8):
        a = i * math.pi / 4
        rays.append(f"M{cx + r * 0.7 * math.cos(a):.1f},{cy + r * 0.7 * math.sin(a):.1f} "
                    f"L{cx + r * 1.15 * math.cos(a):.1f},{cy + r * 1.15 * math.sin(a):.1f}")
    return (f'<path d="{" ".join(rays)}" fill="none" stroke="{fill}" stroke-width="{sw * 1.1:.1f}"/>'
            f'<circle cx="{cx}" cy="{cy}" r="{r * 0.55:.1f}" fill="{fill}" stroke-width="{sw}"/>')


def heart(cx, cy, r, fill, sw):
    return (f'<path d="M{cx},{cy + r:.1f} Q{cx - r * 1.3:.1f},{cy:.1f} {cx - r * 0.9:.1f},{cy - r * 0.6:.1f} '
            f'Q{cx - r * 0.4:.1f},{cy - r * 1.1:.1f} {cx},{cy - r * 0.45:.1f} Q{cx + r * 0.4:.1f},{cy - r * 1.1:.1f} {cx + r * 0.9:.1f},{cy - r * 0.6:.1f} '
            f'Q{cx + r * 1.3:.1f},{cy:.1f} {cx},{cy + r:.1f} Z" fill="{fill}" stroke-width="{sw}"/>')


def skull(cx, cy, r, fill, sw):
    return (f'<path d="M{cx - r:.1f},{cy:.1f} A{r:.1f},{r:.1f} 0 1 1 {cx + r:.1f},{cy:.1f} L{cx + r * 0.6:.1f},{cy + r * 0.5:.1f} '
            f'L{cx + r * 0.5:.1f},{cy + r:.1f} L{cx - r * 0.5:.1f},{cy + r:.1f} L{cx - r * 0.6:.1f},{cy + r * 0.5:.1f} Z" fill="{fill}" stroke-width="{sw}"/>'
            f'<circle cx="{cx - r * 0.4:.1f}" cy="{cy:.1f}" r="{r * 0.25:.1f}" fill="{OUT}" stroke="none"/>'
            f'<circle cx="{cx + r * 0.4:.1f}" cy="{cy:.1f}" r="{r * 0.25:.1f}" fill="{OUT}" stroke="none"/>')


def diamond(cx, cy, r, fill, sw):
    return (f'<path d="M{cx},{cy - r} L{cx + r * 0.75:.1f},{cy} L{cx},{cy + r} L{cx - r * 0.75:.1f},{cy} Z" fill="{fill}" stroke-width="{sw}"/>'
            f'<path d="M{cx - r * 0.3:.1f},{cy - r * 0.2:.1f} L{cx},{cy - r * 0.6:.1f}" fill="none" stroke="#ffffff" stroke-width="{sw * 0.6:.1f}" opacity="0.7"/>')


def orb(cx, cy, r, fill, sw):
    return (f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{fill}" stroke-width="{sw}"/>'
            f'<circle cx="{cx - r * 0.35:.1f}" cy="{cy - r * 0.35:.1f}" r="{r * 0.3:.1f}" fill="#ffffff" opacity="0.8" stroke="none"/>')


MOTIFS = dict(star=star5, star4=star4, moon=moon, leaf=leaf, flame=flame, snowflake=snowflake, sun=sun,
              heart=heart, skull=skull, diamond=diamond, orb=orb)


def motif(kind, cx, cy, r, fill, sw):
    return MOTIFS[kind](cx, cy, r, fill, sw)


def svg(w, h, pivot, title, body, defs=""):
    d = f"\n  <defs>{defs}</defs>" if defs else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}" data-pivot="{pivot}">\n'
            f'  <title>{title}</title>{d}\n  <g stroke="{OUT}" stroke-linejoin="round" stroke-linecap="round">\n{body}\n  </g>\n</svg>\n')


# ---------------------------------------------------------------- robes: ten parts


def sleeve(c, far):
    robe, shade, trim = (c["robe_far"], c["robe_far_shade"], c["trim_far"]) if far else (c["robe"], c["robe_shade"], c["trim"])
    cuff = c.get("cuff", "band")
    body = (f'    <path d="M5,10 A7,7 0 0 1 19,10 L20,44 Q23,50 23,55 L1,55 Q1,50 4,44 Z" fill="{robe}" stroke-width="3.5"/>\n'
            f'    <path d="M7,12 L6,44 Q4,48 4,52" fill="none" stroke="{shade}" stroke-width="2.5"/>\n')
    if cuff == "fur":
        body += f'    <path d="M1.5,47 Q6,44 12,47 Q18,44 22.5,47 L23,55 Q17,57 12,55 Q6,57 1,55 Z" fill="{trim}" stroke-width="2.5"/>\n'
    elif cuff == "zigzag":
        body += f'    <path d="M2.5,47 L21.5,47 L23,55 L19,51 L15,55 L11,51 L7,55 L3,51 L1,55 Z" fill="{trim}" stroke-width="2.2"/>\n'
    else:
        body += f'    <path d="M2.5,47 L21.5,47 L23,55 L1,55 Z" fill="{trim}" stroke-width="2.5"/>\n'
    if c.get("sleeve_motif"):
        body += "    " + motif(c["motif"], 12, 28, 4, c["motif_far"] if far else c["motif_color"], 1.5) + "\n"
    return svg(24, 58, "0.5 1", "wizard sleeve: shoulder at the top, hangs down", body.rstrip())


def cape(c, uid):
    shape = "M21,3 Q36,-1 51,3 Q60,46 67,84 Q57,90 47,84 Q37,91 27,85 Q15,91 5,85 Q9,42 21,3 Z"
    defs = f'\n    <clipPath id="cape_{uid}"><path d="{shape}"/></clipPath>\n  '
    body = (f'    <path d="{shape}" fill="{c["cape"]}" stroke-width="3.5"/>\n'
            f'    <g clip-path="url(#cape_{uid})" stroke="none">\n'
            f'      <path d="M0,0 L24,0 Q16,50 18,92 L0,92 Z" fill="{c["cape_shade"]}"/>\n')
    pattern = c.get("cape_pattern", "folds")
    if pattern == "hem":
        body += f'      <path d="M0,74 Q36,80 72,74 L72,92 L0,92 Z" fill="{c["trim"]}"/>\n'
    if pattern == "ermine":
        body += f'      <path d="M0,72 Q36,78 72,72 L72,92 L0,92 Z" fill="#FFF6E0"/>\n'
        for x, y in ((14, 82), (28, 80), (42, 81), (56, 80), (21, 87), (49, 86)):
            body += f'      <path d="M{x},{y - 2} L{x + 1.5},{y + 2} L{x - 1.5},{y + 2} Z" fill="{OUT}"/>\n'
    body += "    </g>\n"
    if pattern == "hem":
        body += f'    <path d="M6,74 Q36,80 66,74" fill="none" stroke-width="2.5"/>\n'
    if pattern == "ermine":
        body += f'    <path d="M6,72 Q36,78 66,72" fill="none" stroke-width="2.5"/>\n'
    body += f'    <path d="M30,14 Q28,50 26,70 M44,14 Q46,50 47,70" fill="none" stroke="{c["cape_shade"]}" stroke-width="2.5"/>\n'
    if c.get("cape_motif"):
        body += "    " + motif(c["motif"], 40, 44, 7, c["cape_motif"], 2) + "\n"
    return svg(72, 92, "0.5 1", "wizard cape: hangs from the top centre, drawn behind the torso", body.rstrip(), defs)


def hand(c, far):
    col = c["hand_far"] if far else c["hand"]
    body = (f'    <circle cx="10" cy="11" r="7" fill="{col}" stroke-width="3"/>\n'
            f'    <ellipse cx="15" cy="9" rx="3" ry="3.6" fill="{col}" stroke-width="2.4"/>')
    if c.get("gloves"):
        cuff = c["trim_far"] if far else c["trim"]
        body += f'\n    <path d="M3.5,3 L16.5,3 L16,7 L4,7 Z" fill="{cuff}" stroke-width="2"/>'
    return svg(20, 20, "0.5 1", "wizard hand: wrist at the top", body)


def leg(c, far):
    trousers = c["trousers_far"] if far else c["trousers"]
    boot, sole = (c["boots_far"], c["boots_far_shade"]) if far else (c["boots"], c["boots_shade"])
    body = (f'    <rect x="16" y="0.5" width="16" height="36" rx="6" fill="{trousers}" stroke-width="3.5"/>\n'
            f'    <path d="M14,30 L34,30 L34.5,38 Q43,38 46,44 Q47.5,50.5 41,50.5 L15,50.5 Q12,50.5 13,46 Z" fill="{boot}" stroke-width="3.5"/>\n'
            f'    <path d="M14,30 L34,30 L34.3,35 L13.7,35 Z" fill="{sole}" stroke-width="2.4"/>\n'
            f'    <path d="M14,47 L45,47" fill="none" stroke="{sole}" stroke-width="2.4"/>')
    if c.get("curly_toes"):
        body += f'\n    <path d="M44,43 Q48,36 44,33" fill="none" stroke-width="2.6"/>\n    <circle cx="44" cy="33" r="2.2" fill="{c["trim"]}" stroke-width="1.8"/>'
    return svg(48, 52, "0.5 1", "wizard leg: knee at the top, sole at the bottom, toe to +x", body)


def thigh(c, far):
    col, shade = (c["trousers_far"], c["trousers_far_shade"]) if far else (c["trousers"], c["trousers_shade"])
    body = (f'    <rect x="4" y="1" width="18" height="52" rx="8" fill="{col}" stroke-width="3.5"/>\n'
            f'    <path d="M8,10 L8,46" fill="none" stroke="{shade}" stroke-width="2.5"/>')
    return svg(26, 54, "0.5 1", "wizard thigh: hip at the top", body)


def torso(c, uid):
    shape = "M15,8 Q32,1 49,8 Q55,36 59,66 Q32,73 5,66 Q9,36 15,8 Z"
    defs = f'\n    <clipPath id="robe_{uid}"><path d="{shape}"/></clipPath>\n  '
    body = (f'    <path d="{shape}" fill="{c["robe"]}" stroke-width="3.5"/>\n'
            f'    <g clip-path="url(#robe_{uid})" stroke="none">\n'
            f'      <path d="M0,0 L24,0 Q18,40 20,80 L0,80 Z" fill="{c["robe_shade"]}"/>\n'
            f'      <path d="M44,0 L64,0 L64,80 L52,80 Q48,40 44,0 Z" fill="{c["robe_light"]}" opacity="0.55"/>\n')
    if c.get("hem"):
        body += f'      <rect x="0" y="63" width="64" height="10" fill="{c["trim"]}"/>\n'
    body += (f'      <rect x="0" y="50" width="64" height="9" fill="{c["belt"]}"/>\n'
             f'      <rect x="0" y="50" width="64" height="2.5" fill="{c["belt_light"]}"/>\n'
             f'    </g>\n')
    if c.get("hem"):
        body += f'    <path d="M5.3,63.5 Q32,69 58.7,63.5" stroke-width="2.2" fill="none"/>\n'
    body += (f'    <path d="M5.8,50 L58.2,50 M5.3,59 L58.8,59" stroke-width="2.5" fill="none"/>\n'
             f'    <rect x="36" y="48" width="11" height="13" rx="2.5" fill="{c["buckle"]}" stroke-width="2.5"/>\n'
             f'    <rect x="39.5" y="51.5" width="4" height="6" rx="1" fill="{c["belt"]}" stroke="none"/>\n')
    collar = c.get("collar", "v")
    if collar == "v":
        body += f'    <path d="M22,6 L32,24 L42,6 L37,5 L32,15 L27,5 Z" fill="{c["trim"]}" stroke-width="2.5"/>\n'
    elif collar == "round":
        body += f'    <path d="M18,7 Q32,22 46,7 Q40,3 32,12 Q24,3 18,7 Z" fill="{c["trim"]}" stroke-width="2.5"/>\n'
    elif collar == "high":
        body += f'    <path d="M17,9 L20,0.5 Q32,5 44,0.5 L47,9 Q32,15 17,9 Z" fill="{c["trim"]}" stroke-width="2.5"/>\n'
    body += f'    <path d="M32,20 Q33,36 33,48" fill="none" stroke="{c["robe_shade"]}" stroke-width="2.5"/>\n'
    m, col = c["motif"], c["motif_color"]
    body += "    " + motif(m, 20, 33.5, 5, col, 1.6) + "\n"
    body += "    " + motif(m, 45, 33.5, 4, col, 1.6) + "\n"
    if not c.get("hem"):
        body += "    " + motif(m, 24, 64.5, 3.2, col, 1.4) + "\n"
    body += f'    <circle cx="48" cy="{68 if c.get("hem") else 64}" r="1.6" fill="{col}" stroke="none"/>'
    return svg(64, 72, "0.5 0", "wizard torso: hips at the bottom centre", body, defs)


ROBE_PARTS = ["arm_left", "arm_right", "cape", "hand_left", "hand_right", "leg_left", "leg_right",
              "thigh_left", "thigh_right", "torso"]


def robe_parts(c, uid):
    return {
        "arm_left": sleeve(c, True), "arm_right": sleeve(c, False), "cape": cape(c, uid),
        "hand_left": hand(c, True), "hand_right": hand(c, False),
        "leg_left": leg(c, True), "leg_right": leg(c, False),
        "thigh_left": thigh(c, True), "thigh_right": thigh(c, False), "torso": torso(c, uid),
    }


SKIN, SKIN_FAR = "#F6CBA5", "#E3A57F"


def robe(**kw):
    c = dict(hand=SKIN, hand_far=SKIN_FAR, motif_far=None)
    c.update(kw)
    if c["motif_far"] is None:
        c["motif_far"] = c["motif_color"]
    return c


ROBES = {
    "skin_002_robe": robe(robe="#3F51B5", robe_shade="#2C3A8C", robe_light="#6372CC", robe_far="#33439E", robe_far_shade="#25307A",
                          trim="#F5C542", trim_far="#C8901E", cape="#C8344F", cape_shade="#922239", belt="#6D4C41", belt_light="#8D6A5C",
                          buckle="#F5C542", trousers="#4C3D70", trousers_shade="#3A2D57", trousers_far="#3A2D57", trousers_far_shade="#2C2144",
                          boots="#7A4B2E", boots_shade="#57331E", boots_far="#57331E", boots_far_shade="#3F2414", motif="star", motif_color="#F5C542"),
    "skin_003_robe": robe(robe="#4CAF50", robe_shade="#2E7D32", robe_light="#7BC96F", robe_far="#3E8E41", robe_far_shade="#2A6B2E",
                          trim="#E8C872", trim_far="#B8983A", cape="#8D6E63", cape_shade="#6D4C41", belt="#7E5230", belt_light="#B07A4A",
                          buckle="#E8C872", trousers="#5D4037", trousers_shade="#4E342E", trousers_far="#4E342E", trousers_far_shade="#3E2723",
                          boots="#6D4C41", boots_shade="#4E342E", boots_far="#4E342E", boots_far_shade="#3E2723", motif="leaf", motif_color="#C5E1A5",
                          cuff="zigzag", collar="round", sleeve_motif=True, motif_far="#A5D6A7", cape_pattern="hem"),
    "skin_006_robe": robe(robe="#D9483B", robe_shade="#A8302A", robe_light="#F27A52", robe_far="#B83A30", robe_far_shade="#8A2620",
                          trim="#F5C542", trim_far="#C8901E", cape="#3A2C44", cape_shade="#241A2E", belt="#3A2C44", belt_light="#5A4A66",
                          buckle="#F5C542", trousers="#3A2C44", trousers_shade="#2B1F33", trousers_far="#2B1F33", trousers_far_shade="#1E1525",
                          boots="#4A3A55", boots_shade="#3A2C44", boots_far="#3A2C44", boots_far_shade="#2B1F33", motif="flame", motif_color="#FFB347",
                          cuff="zigzag", collar="high", cape_motif="#F27A52", curly_toes=True),
    "skin_005_robe": robe(robe="#4FA3D9", robe_shade="#2F77B0", robe_light="#8CCBF0", robe_far="#3F8CC0", robe_far_shade="#2A6596",
                          trim="#FFFFFF", trim_far="#CDEBFA", cape="#E8F4FB", cape_shade="#B8D8EA", belt="#2F77B0", belt_light="#8CCBF0",
                          buckle="#CDEBFA", trousers="#3B5B8C", trousers_shade="#2D4670", trousers_far="#2D4670", trousers_far_shade="#223658",
                          boots="#F2F6FA", boots_shade="#C9D6E0", boots_far="#C9D6E0", boots_far_shade="#A9B8C4", motif="snowflake", motif_color="#FFFFFF",
                          hand="#DDEFFA", hand_far="#B8D8EA", gloves=True, cuff="fur", collar="round", hem=True),
    "skin_004_robe": robe(robe="#E89B3C", robe_shade="#C9752B", robe_light="#F2C26B", robe_far="#D08530", robe_far_shade="#A8631F",
                          trim="#26A69A", trim_far="#1B7F75", cape="#26A69A", cape_shade="#1B7F75", belt="#8D5A3B", belt_light="#B07A4A",
                          buckle="#FFE58A", trousers="#F7DCA0", trousers_shade="#D9B982", trousers_far="#D9B982", trousers_far_shade="#B89A64",
                          boots="#8D5A3B", boots_shade="#6A4029", boots_far="#6A4029", boots_far_shade="#4E2E1C", motif="sun", motif_color="#FFE58A",
                          curly_toes=True, cape_pattern="hem"),
    "skin_007_robe": robe(robe="#3D2C5C", robe_shade="#2A1E40", robe_light="#5E4A86", robe_far="#33254F", robe_far_shade="#221836",
                          trim="#C2C2CE", trim_far="#9A9AA8", cape="#7E57C2", cape_shade="#5A3A9A", belt="#2A1E40", belt_light="#5E4A86",
                          buckle="#C2C2CE", trousers="#2A1E40", trousers_shade="#1E152E", trousers_far="#1E152E", trousers_far_shade="#150E22",
                          boots="#4A3A55", boots_shade="#3A2C44", boots_far="#3A2C44", boots_far_shade="#2B1F33", motif="moon", motif_color="#E8E8F4",
                          collar="high", cape_motif="#E8E8F4", sleeve_motif=True),
    "skin_008_robe": robe(robe="#8E24AA", robe_shade="#6A1B9A", robe_light="#BA68C8", robe_far="#7B1F96", robe_far_shade="#5A1680",
                          trim="#F5C542", trim_far="#C8901E", cape="#E0483E", cape_shade="#A02820", belt="#F5C542", belt_light="#FFE58A",
                          buckle="#E0483E", trousers="#F7E2B8", trousers_shade="#D9B982", trousers_far="#D9B982", trousers_far_shade="#B89A64",
                          boots="#A02820", boots_shade="#7A1E18", boots_far="#7A1E18", boots_far_shade="#5A1410", motif="diamond", motif_color="#F5C542",
                          cuff="fur", cape_pattern="ermine", hem=True),
    "skin_009_robe": robe(robe="#4A4A55", robe_shade="#33333D", robe_light="#6E6E7E", robe_far="#3F3F4A", robe_far_shade="#2B2B33",
                          trim="#7CB342", trim_far="#558B2F", cape="#2B2B33", cape_shade="#1B1B22", belt="#33333D", belt_light="#55555F",
                          buckle="#7CB342", trousers="#2B2B33", trousers_shade="#1E1E25", trousers_far="#1E1E25", trousers_far_shade="#141418",
                          boots="#1E1E25", boots_shade="#141418", boots_far="#141418", boots_far_shade="#0C0C10", motif="skull", motif_color="#E8E2D0",
                          hand="#D8D0C0", hand_far="#B8AE9C", cuff="zigzag", collar="high", cape_pattern="hem"),
    "skin_010_robe": robe(robe="#F48FB1", robe_shade="#D66A92", robe_light="#F8BBD0", robe_far="#E07FA0", robe_far_shade="#C05C80",
                          trim="#FFFFFF", trim_far="#F0E0E8", cape="#7CC4F5", cape_shade="#3E8ED0", belt="#D66A92", belt_light="#F8BBD0",
                          buckle="#FFFFFF", trousers="#A68AE0", trousers_shade="#7E57C2", trousers_far="#7E57C2", trousers_far_shade="#5A3A9A",
                          boots="#E0483E", boots_shade="#A02820", boots_far="#A02820", boots_far_shade="#7A1E18", motif="heart", motif_color="#E0483E",
                          collar="round", sleeve_motif=True, cape_motif="#FFFFFF"),
}

# ---------------------------------------------------------------- hats

CONE = "M17,60 Q26,38 29,22 Q28,13 11,10 Q29,0 42,13 Q50,36 59,60 Z"
TALL = "M18,60 Q30,30 37,6 Q39,3 41,6 Q47,30 58,60 Z"
DROOP = "M17,60 Q24,36 32,18 Q40,4 56,7 Q66,10 65,24 Q58,15 48,20 Q50,40 59,60 Z"
CROWN = "M13,60 L11,24 L25,38 L38,14 L51,38 L65,24 L63,60 Z"


def hat(shape, main, shade, light, band, motif_kind, motif_color, tip=None, tip_color=None, uid="x", brim=True):
    path = dict(cone=CONE, tall=TALL, droop=DROOP, crown=CROWN)[shape]
    defs = f'\n    <clipPath id="cone_{uid}"><path d="{path}"/></clipPath>\n  '
    body = (f'    <path d="{path}" fill="{main}" stroke-width="3.5"/>\n'
            f'    <g clip-path="url(#cone_{uid})" stroke="none">\n'
            f'      <path d="M0,0 L30,0 Q26,40 24,70 L0,70 Z" fill="{shade}"/>\n'
            f'      <path d="M44,10 Q50,36 62,70 L70,70 L70,0 Z" fill="{light}" opacity="0.6"/>\n'
            f'      <rect x="0" y="49" width="76" height="9" fill="{band}"/>\n'
            f'    </g>\n'
            f'    <path d="M19.5,49 Q38,46 56.5,49 M17.8,57 Q38,54 58.2,57" fill="none" stroke-width="2.5"/>\n')
    if shape == "crown":
        for x, y, col in ((38, 20, "#E0483E"), (12, 28, "#3E8ED0"), (64, 28, "#3E8ED0")):
            body += f'    <circle cx="{x}" cy="{y}" r="3.6" fill="{col}" stroke-width="2"/>\n'
        body += "    " + diamond(38, 41, 5.5, motif_color, 1.8) + "\n"
        body += "    " + diamond(24, 45, 3.5, motif_color, 1.5) + "\n" + "    " + diamond(52, 45, 3.5, motif_color, 1.5) + "\n"
    else:
        mx = {"cone": (37, 27, 46, 41, 27, 42), "tall": (38, 24, 45, 41, 31, 41), "droop": (36, 28, 47, 40, 27, 42)}[shape]
        body += "    " + motif(motif_kind, mx[0], mx[1] + 4, 5, motif_color, 1.8) + "\n"
        body += "    " + motif(motif_kind, mx[2], mx[3], 3.4, motif_color, 1.5) + "\n"
        body += "    " + motif(motif_kind, mx[4], mx[5], 3, motif_color, 1.4) + "\n"
    if tip == "dot":
        body += f'    <circle cx="20" cy="11" r="1.6" fill="{tip_color}" stroke="none"/>\n'
    elif tip == "pompom":
        body += f'    <circle cx="39" cy="7" r="6" fill="{tip_color}" stroke-width="3"/>\n'
    elif tip == "bell":
        body += f'    <circle cx="64" cy="26" r="4.5" fill="{tip_color}" stroke-width="2.6"/>\n'
    elif tip == "flame":
        body += "    " + flame(39, 6, 5, tip_color, 2.2) + "\n"
    elif tip == "star":
        body += "    " + star4(39, 6, 6, tip_color, 2) + "\n"
    if brim:
        body += (f'    <ellipse cx="38" cy="64" rx="35.5" ry="6.5" fill="{main}" stroke-width="3.5"/>\n'
                 f'    <path d="M8,63 Q38,69 68,63" fill="none" stroke="{shade}" stroke-width="2.5"/>')
    else:
        body += (f'    <path d="M12,58 Q38,54 64,58 L64,66 Q38,71 12,66 Z" fill="{band}" stroke-width="3"/>\n'
                 f'    <circle cx="24" cy="62" r="2.2" fill="#E0483E" stroke-width="1.5"/><circle cx="38" cy="63" r="2.4" fill="#3E8ED0" stroke-width="1.5"/>'
                 f'<circle cx="52" cy="62" r="2.2" fill="#E0483E" stroke-width="1.5"/>')
    return svg(76, 72, "0.5 0", "wizard hat: brim at the bottom centre", body.rstrip(), defs)


HATS = {
    "skin_002_hat": dict(shape="cone", main="#4A3AAE", shade="#33288A", light="#6452C8", band="#F5C542", motif_kind="star", motif_color="#F5C542", tip="dot", tip_color="#F5C542"),
    "skin_003_hat": dict(shape="droop", main="#388E3C", shade="#2E6B30", light="#66BB6A", band="#8D6E63", motif_kind="leaf", motif_color="#C5E1A5", tip="bell", tip_color="#E8C872"),
    "skin_006_hat": dict(shape="tall", main="#D9483B", shade="#A8302A", light="#F27A52", band="#3A2C44", motif_kind="flame", motif_color="#FFB347", tip="flame", tip_color="#FFB347"),
    "skin_005_hat": dict(shape="tall", main="#8CCBF0", shade="#4FA3D9", light="#CDEBFA", band="#FFFFFF", motif_kind="snowflake", motif_color="#FFFFFF", tip="pompom", tip_color="#FFFFFF"),
    "skin_004_hat": dict(shape="cone", main="#F2C26B", shade="#C9752B", light="#F7DCA0", band="#26A69A", motif_kind="sun", motif_color="#E89B3C", tip="dot", tip_color="#26A69A"),
    "skin_007_hat": dict(shape="droop", main="#3D2C5C", shade="#2A1E40", light="#5E4A86", band="#C2C2CE", motif_kind="moon", motif_color="#E8E8F4", tip="bell", tip_color="#C2C2CE"),
    "skin_008_hat": dict(shape="crown", main="#F5C542", shade="#C8901E", light="#FFE58A", band="#8E24AA", motif_kind="diamond", motif_color="#FFFFFF", brim=False),
    "skin_009_hat": dict(shape="cone", main="#4A4A55", shade="#33333D", light="#6E6E7E", band="#7CB342", motif_kind="skull", motif_color="#E8E2D0", tip="dot", tip_color="#7CB342"),
    "skin_010_hat": dict(shape="tall", main="#F48FB1", shade="#D66A92", light="#F8BBD0", band="#FFFFFF", motif_kind="heart", motif_color="#E0483E", tip="pompom", tip_color="#FFFFFF"),
    "skin_011_hat": dict(shape="tall", main="#F7E2B8", shade="#D9B982", light="#FFF6E0", band="#7E57C2", motif_kind="star", motif_color="#F5C542", tip="star", tip_color="#FFE58A"),
}

# ---------------------------------------------------------------- wands


def wand(wood, grain, pommel, tip, tip_color, glow, uid, shaft="taper"):
    defs = (f'\n    <radialGradient id="glow_{uid}">\n'
            f'      <stop offset="0" stop-color="#ffffff" stop-opacity="1"/>\n'
            f'      <stop offset="0.45" stop-color="{glow}" stop-opacity="0.6"/>\n'
            f'      <stop offset="1" stop-color="{glow}" stop-opacity="0"/>\n'
            f'    </radialGradient>\n  ')
    body = f'    <circle cx="12" cy="57" r="12" fill="url(#glow_{uid})" stroke="none"/>\n'
    if shaft == "twist":
        body += (f'    <path d="M8.8,4 L15.2,4 L13.6,52 L10.4,52 Z" fill="{wood}" stroke-width="2.6"/>\n'
                 f'    <path d="M9.5,12 L14.5,16 M9.8,22 L14.2,26 M10,32 L14,36 M10.2,42 L13.8,46" fill="none" stroke="{grain}" stroke-width="1.8"/>\n')
    elif shaft == "knobbly":
        body += (f'    <path d="M8.8,4 L15.2,4 L14.6,20 L15.6,24 L13.8,28 L13.6,52 L10.4,52 L10,36 L8.6,32 L10.2,28 Z" fill="{wood}" stroke-width="2.6"/>\n'
                 f'    <path d="M10.6,8 L11.2,50" fill="none" stroke="{grain}" stroke-width="1.6"/>\n')
    else:
        body += (f'    <path d="M8.8,4 L15.2,4 L13.6,52 L10.4,52 Z" fill="{wood}" stroke-width="2.6"/>\n'
                 f'    <path d="M10.2,8 L11,50" fill="none" stroke="{grain}" stroke-width="1.6"/>\n')
    body += f'    <circle cx="12" cy="4" r="3.6" fill="{pommel}" stroke-width="2.2"/>\n'
    if tip == "star4":
        body += f'    <path d="M12.0,48.0 L14.1,53.9 L20.0,56.0 L14.1,58.1 L12.0,64.0 L9.9,58.1 L4.0,56.0 L9.9,53.9 Z" fill="{tip_color}" stroke-width="2.2"/>'
    elif tip == "bigstar":
        body += "    " + star4(12, 56, 10, tip_color, 2.2) + "\n    " + star4(12, 56, 4, "#ffffff", 1.2)
    else:
        body += "    " + motif(tip, 12, 56, 6.5, tip_color, 2.0)
    return svg(24, 72, "0.5 1", "wand: grip at the top, tip 55 px below it", body, defs)


WANDS = {
    "skin_002_wand": dict(wood="#8D5A3B", grain="#6A4029", pommel="#F5C542", tip="star4", tip_color="#fff6b0", glow="#ffe066"),
    "skin_003_wand": dict(wood="#B07A4A", grain="#7E5230", pommel="#7BC96F", tip="leaf", tip_color="#7BC96F", glow="#A5D6A7", shaft="knobbly"),
    "skin_006_wand": dict(wood="#4A3A55", grain="#3A2C44", pommel="#F27A52", tip="flame", tip_color="#FFB347", glow="#FF8A50"),
    "skin_005_wand": dict(wood="#8CCBF0", grain="#4FA3D9", pommel="#FFFFFF", tip="snowflake", tip_color="#FFFFFF", glow="#8CE0FF", shaft="twist"),
    "skin_004_wand": dict(wood="#D29A62", grain="#B07A4A", pommel="#26A69A", tip="sun", tip_color="#FFE58A", glow="#FFC83D"),
    "skin_007_wand": dict(wood="#3D2C5C", grain="#2A1E40", pommel="#C2C2CE", tip="moon", tip_color="#E8E8F4", glow="#B39DFF", shaft="twist"),
    "skin_008_wand": dict(wood="#F5C542", grain="#C8901E", pommel="#E0483E", tip="diamond", tip_color="#E0483E", glow="#FF8A73"),
    "skin_009_wand": dict(wood="#E8E2D0", grain="#B8AE9C", pommel="#7CB342", tip="skull", tip_color="#E8E2D0", glow="#9CCC65", shaft="knobbly"),
    "skin_010_wand": dict(wood="#F48FB1", grain="#D66A92", pommel="#FFFFFF", tip="heart", tip_color="#E0483E", glow="#FF9EC4", shaft="twist"),
    "skin_011_wand": dict(wood="#F7E2B8", grain="#D9B982", pommel="#FFE58A", tip="bigstar", tip_color="#FFE58A", glow="#FFF6B0"),
}

SETS = {"skin_set_003": "003", "skin_set_005": "005", "skin_set_006": "006"}

# ---------------------------------------------------------------- composition


def inner(svg_text, uid):
    """The body of a part's SVG with its ids made unique, ready to nest in another picture."""
    start = svg_text.index(">", svg_text.index("<svg")) + 1
    end = svg_text.rindex("</svg>")
    body = svg_text[start:end]
    body = body.replace('id="', f'id="{uid}_').replace("url(#", f"url(#{uid}_")
    w = svg_text.split('width="')[1].split('"')[0]
    h = svg_text.split('height="')[1].split('"')[0]
    pivot = [float(v) for v in svg_text.split('data-pivot="')[1].split('"')[0].split()]
    return body, float(w), float(h), pivot


def nest(svg_text, uid, x, y, scale=1.0, rotate=0.0, px=None, py=None):
    body, w, h, _ = inner(svg_text, uid)
    t = f"translate({x:.2f},{y:.2f})"
    if rotate:
        t += f" rotate({rotate:.1f},{px:.2f},{py:.2f})"
    if scale != 1.0:
        t += f" scale({scale})"
    return f'<g transform="{t}">{body}</g>'


# the wizard's rig (world units, origin at the feet), back to front, as in docs/art.md
RIG = [("cape", "torso", 0, 0.62), ("arm_left", "torso", -0.1, 0.55), ("hand_left", "arm_left", 0, -0.52),
       ("thigh_left", "torso", -0.12, 0.05), ("leg_left", "thigh_left", 0, -0.48), ("thigh_right", "torso", 0.12, 0.05),
       ("leg_right", "thigh_right", 0, -0.48), ("torso", None, 0, 0.95), ("head", "torso", 0, 0.65), ("hat", "head", 0, 0.38),
       ("arm_right", "torso", 0.1, 0.55), ("wand", "hand_right", 0, -0.05), ("hand_right", "arm_right", 0, -0.52)]


def wizard(parts, uid):
    """The whole wizard in the rest pose, 260×310 px, feet 300 px down: what the contact sheet shows."""
    world = {}
    by_name = {r[0]: r for r in RIG}

    def pos(name):
        if name not in world:
            _, parent, x, y = by_name[name]
            ox, oy = pos(parent) if parent else (0, 0)
            world[name] = (ox + x, oy + y)
        return world[name]

    out = []
    for name, *_ in RIG:
        wx, wy = pos(name)
        body, w, h, (pvx, pvy) = inner(parts[name], f"{uid}{name}")
        left = (wx + 1.3) * 100 - pvx * w
        top = (3.0 - wy) * 100 - (1 - pvy) * h
        out.append(f'<g transform="translate({left:.1f},{top:.1f})">{body}</g>')
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="260" height="310" viewBox="0 0 260 310">'
            '<rect x="0" y="0" width="260" height="310" fill="#F7E2B8"/>'
            '<path d="M0,300 L260,300" stroke="#D9B982" stroke-width="3"/>' + "".join(out) + "</svg>")


def robe_preview(parts, uid):
    """The robe on its menu button: cape, sleeves and torso, 110×120 px."""
    g = [nest(parts["cape"], uid + "c", 19, 6), nest(parts["arm_left"], uid + "l", 15, 14, rotate=18, px=12, py=3),
         nest(parts["arm_right"], uid + "r", 71, 14, rotate=-18, px=12, py=3), nest(parts["torso"], uid + "t", 23, 8)]
    body = "\n".join("    " + x for x in g)
    return svg(110, 120, "0.5 0.5", "robe preview: cape, sleeves and torso", body)


def set_preview(hat_svg, robe_parts_svgs, wand_svg, uid):
    """A set on its menu button: the robe with the hat above it and the wand beside, 140×150 px."""
    g = [nest(robe_parts_svgs["cape"], uid + "c", 30, 66, scale=0.85),
         nest(robe_parts_svgs["torso"], uid + "t", 38, 72, scale=0.85),
         nest(hat_svg, uid + "h", 22, 2, scale=0.95),
         nest(wand_svg, uid + "w", 104, 40, rotate=-25, px=12, py=4)]
    body = "\n".join("    " + x for x in g)
    return svg(140, 150, "0.5 0.5", "set preview: hat, robe and wand", body)


def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def main():
    hats = {n: hat(uid=n.split("_")[1], **p) for n, p in HATS.items()}
    wands = {n: wand(uid=n.split("_")[1], **p) for n, p in WANDS.items()}
    robes = {n: robe_parts(c, n.split("_")[1]) for n, c in ROBES.items()}

    for d in ["SkinHats", "SkinWands", "SkinPreviews"] + list(ROBES):
        shutil.rmtree(os.path.join(SPRITES, d), ignore_errors=True)
    for n, t in hats.items():
        write(os.path.join(SPRITES, "SkinHats", n + ".svg"), t)
    for n, t in wands.items():
        write(os.path.join(SPRITES, "SkinWands", n + ".svg"), t)
    for n, parts in robes.items():
        for part, t in parts.items():
            write(os.path.join(SPRITES, n, part + ".svg"), t)
        write(os.path.join(SPRITES, "SkinPreviews", n + ".svg"), robe_preview(parts, "p" + n.split("_")[1]))
    for s, num in SETS.items():
        write(os.path.join(SPRITES, "SkinPreviews", s + ".svg"),
              set_preview(hats[f"skin_{num}_hat"], robes[f"skin_{num}_robe"], wands[f"skin_{num}_wand"], "s" + num))

    if "--sheet" in sys.argv:
        head = open(os.path.join(SPRITES, "Wizard", "head.svg"), encoding="utf-8").read()
        scratch = tempfile.mkdtemp()
        try:
            files = []
            numbers = sorted({n.split("_")[1] for n in list(HATS) + list(WANDS) + list(ROBES)})
            for num in numbers:
                parts = dict(robes.get(f"skin_{num}_robe", robes["skin_002_robe"]))
                parts["head"] = head
                parts["hat"] = hats.get(f"skin_{num}_hat", hats["skin_002_hat"])
                parts["wand"] = wands.get(f"skin_{num}_wand", wands["skin_002_wand"])
                src = os.path.join(scratch, f"w{num}.svg")
                write(src, wizard(parts, "w" + num))
                png = os.path.join(scratch, f"w{num}.png")
                subprocess.run(["rsvg-convert", "--format=png", "--output=" + png, src], check=True)
                files += ["-label", f"skin_{num}", png]
            subprocess.run(["montage", "-background", "#6f6a7a", "-fill", "white", "-font", "DejaVu-Sans", "-pointsize", "16"]
                           + files + ["-geometry", "+8+8", "-tile", "5x", os.path.join(ROOT, "docs", "skins-sheet.png")], check=True)
        finally:
            shutil.rmtree(scratch)


if __name__ == "__main__":
    main()
