#!/usr/bin/env python3
"""Writes the plain goblin's looks for worlds 2 to 5 (content/art-src/Sprites/Goblin<World>/).

Each world's goblin is the plain goblin (content/art-src/Sprites/Goblin, which is world 1's look)
with the tunic dyed in the world's colours and the skin tinted a little towards its light, so the
parts keep their names, sizes and pivots and a renderer can swap one for the other by name.
Run it after changing the plain goblin, then tools/build-art/build.sh.
"""
import pathlib

ROOT = pathlib.Path(__file__).resolve().parents[3]
SRC = ROOT / "content/art-src/Sprites/Goblin"

# plain goblin colour -> world colour; skin first (light, shade, highlight, ear), then the tunic
# (cloth, cloth shade, belt, dark trim)
WORLDS = {
    "GoblinDesert": {
        "#7CB342": "#9EA83A", "#558B2F": "#737A22", "#AED581": "#C8CF7A", "#C5E1A5": "#E3E6B0",
        "#8D6E63": "#E89B3C", "#6D4C41": "#C9752B", "#4E342E": "#8A4E1C", "#5D4037": "#A0602A",
    },
    "GoblinFrost": {
        "#7CB342": "#5FB38A", "#558B2F": "#3E8A66", "#AED581": "#9EDBC0", "#C5E1A5": "#CDEFE0",
        "#8D6E63": "#4FA3D9", "#6D4C41": "#2F77B0", "#4E342E": "#1F4F7A", "#5D4037": "#2A5F8E",
    },
    "GoblinEmber": {
        "#7CB342": "#6E9A30", "#558B2F": "#4A6E1F", "#AED581": "#A3C46A", "#C5E1A5": "#C9DDA0",
        "#8D6E63": "#D9483B", "#6D4C41": "#A8302A", "#4E342E": "#6E1E1A", "#5D4037": "#8A2822",
    },
    "GoblinMoon": {
        "#7CB342": "#72A85A", "#558B2F": "#4E7E3E", "#AED581": "#A9CF94", "#C5E1A5": "#CFE5C2",
        "#8D6E63": "#7E57C2", "#6D4C41": "#5A3A9A", "#4E342E": "#3D2C5C", "#5D4037": "#4A2F80",
    },
}


def dye(text: str, colours: dict[str, str]) -> str:
    # one pass over placeholders, so a colour mapped onto another source colour is not dyed twice
    for i, old in enumerate(colours):
        text = text.replace(old, f"@@{i}@@").replace(old.lower(), f"@@{i}@@")
    for i, new in enumerate(colours.values()):
        text = text.replace(f"@@{i}@@", new)
    return text


def main() -> None:
    for world, colours in WORLDS.items():
        out = SRC.parent / world
        out.mkdir(exist_ok=True)
        for svg in sorted(SRC.glob("*.svg")):
            (out / svg.name).write_text(dye(svg.read_text(), colours))
        print(f"{world}: {len(list(out.glob('*.svg')))} parts")


if __name__ == "__main__":
    main()
