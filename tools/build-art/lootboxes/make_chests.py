#!/usr/bin/env python3
"""Writes the loot-box sprites (content/art-src/Sprites/LootBoxes/*.svg): a chest per kind in each
of its looks (locked on the shelf, open with its glow, greyed while the server is out of reach),
the shelf plank in both looks, the badges and the timer bar. Run it, then tools/build-art/build.sh."""
import os

OUT = os.path.join(os.path.dirname(__file__), '..', '..', '..', 'content', 'art-src', 'Sprites', 'LootBoxes')
INK = '#2B1D2E'

# body, body shade, lid, lid light, trim, trim light, trim dark, lock gem
KINDS = {
    'common':    ('#B07A4A', '#7E5230', '#C58A56', '#D29A62', '#9A9AA8', '#C2C2CE', '#6E6E7E', '#6E6E7E'),
    'epic':      ('#7E57C2', '#5A3A9A', '#8E68D2', '#A68AE0', '#FFC83D', '#FFE58A', '#C8901E', '#4FA3D9'),
    'legendary': ('#FFC83D', '#C8901E', '#FFD45E', '#FFE58A', '#C8344F', '#FF8A73', '#A02820', '#58B947'),
}
GREY = ('#A6A2AE', '#6E6A75', '#B3AFBA', '#C9C5CF', '#8C8894', '#B3AFBA', '#6E6A75', '#6E6A75')


def svg(w, h, body, extra=''):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}"{extra}>\n'
            f'  <g stroke-linejoin="round" stroke-linecap="round">\n{body}  </g>\n</svg>\n')


def chest_closed(c, lock=True):
    body, shade, lid, lidl, trim, triml, trimd, gem = c
    s = ''
    s += f'    <ellipse cx="100" cy="170" rx="82" ry="8" fill="{INK}" fill-opacity="0.25" stroke="none"/>\n'
    s += f'    <rect x="18" y="86" width="164" height="78" rx="10" fill="{body}" stroke="{INK}" stroke-width="5"/>\n'
    s += f'    <rect x="24" y="138" width="152" height="20" rx="6" fill="{shade}" stroke="none"/>\n'
    s += f'    <path d="M18,90 L18,62 Q18,26 100,26 Q182,26 182,62 L182,90 Z" fill="{lid}" stroke="{INK}" stroke-width="5"/>\n'
    s += f'    <path d="M30,60 Q34,38 80,34" fill="none" stroke="{lidl}" stroke-width="6"/>\n'
    for x in (40, 146):
        s += f'    <rect x="{x}" y="28" width="14" height="136" fill="{trim}" stroke="{INK}" stroke-width="3.5"/>\n'
        s += f'    <path d="M{x + 4},34 L{x + 4},80" fill="none" stroke="{triml}" stroke-width="3"/>\n'
    s += f'    <path d="M18,88 L182,88" fill="none" stroke="{INK}" stroke-width="5"/>\n'
    if lock:
        s += f'    <rect x="82" y="74" width="36" height="40" rx="6" fill="{trim}" stroke="{INK}" stroke-width="4"/>\n'
        s += f'    <circle cx="100" cy="90" r="7" fill="{gem}" stroke="{INK}" stroke-width="3"/>\n'
        s += f'    <path d="M100,96 L100,106" fill="none" stroke="{INK}" stroke-width="4"/>\n'
    return s


def chest_open(c):
    body, shade, lid, lidl, trim, triml, trimd, gem = c
    s = ''
    s += ('    <defs><radialGradient id="glow" cx="0.5" cy="0.6" r="0.5">'
          '<stop offset="0" stop-color="#FFE58A" stop-opacity="0.95"/>'
          '<stop offset="1" stop-color="#FFE58A" stop-opacity="0"/></radialGradient></defs>\n')
    s += '    <circle cx="100" cy="78" r="76" fill="url(#glow)" stroke="none"/>\n'
    for a, b in ((-60, 10), (-25, 4), (0, 0), (25, 4), (60, 10)):
        s += f'    <path d="M100,80 L{100 + a * 1.4 - 8},{b} L{100 + a * 1.4 + 8},{b} Z" fill="#FFF6E0" fill-opacity="0.7" stroke="none"/>\n'
    s += f'    <ellipse cx="100" cy="170" rx="82" ry="8" fill="{INK}" fill-opacity="0.25" stroke="none"/>\n'
    # the lid thrown back, seen from inside
    s += f'    <path d="M24,84 L34,30 Q100,14 166,30 L176,84 Z" fill="{shade}" stroke="{INK}" stroke-width="5"/>\n'
    s += f'    <path d="M44,74 L52,38 Q100,28 148,38 L156,74 Z" fill="{INK}" fill-opacity="0.35" stroke="none"/>\n'
    s += f'    <rect x="18" y="86" width="164" height="78" rx="10" fill="{body}" stroke="{INK}" stroke-width="5"/>\n'
    s += f'    <ellipse cx="100" cy="90" rx="78" ry="12" fill="#3D2C5C" stroke="{INK}" stroke-width="4"/>\n'
    s += '    <circle cx="78" cy="86" r="9" fill="#FFC83D" stroke="#C8901E" stroke-width="3"/>\n'
    s += '    <circle cx="104" cy="84" r="9" fill="#FFC83D" stroke="#C8901E" stroke-width="3"/>\n'
    s += '    <path d="M124,90 L132,76 L140,90 L132,98 Z" fill="#4FA3D9" stroke="#2F77B0" stroke-width="3"/>\n'
    s += f'    <rect x="24" y="138" width="152" height="20" rx="6" fill="{shade}" stroke="none"/>\n'
    for x in (40, 146):
        s += f'    <rect x="{x}" y="98" width="14" height="66" fill="{trim}" stroke="{INK}" stroke-width="3.5"/>\n'
    s += f'    <rect x="84" y="100" width="32" height="26" rx="5" fill="{trim}" stroke="{INK}" stroke-width="4"/>\n'
    return s


def offline_mark():
    # a broken link over the grey chest: the server is out of reach
    return (f'    <circle cx="160" cy="40" r="28" fill="#E0483E" stroke="{INK}" stroke-width="4"/>\n'
            f'    <path d="M146,40 Q146,30 156,30 M164,50 Q174,50 174,40" fill="none" stroke="#FFFFFF" stroke-width="6"/>\n'
            f'    <path d="M150,54 L170,26" fill="none" stroke="#FFFFFF" stroke-width="5"/>\n')


def muted(hex_colour):
    # the kind's trim, drained halfway to grey, so a greyed chest still tells its kind
    r, g, b = (int(hex_colour[i:i + 2], 16) for i in (1, 3, 5))
    m = (r + g + b) // 3
    return '#%02X%02X%02X' % ((r + m) // 2, (g + m) // 2, (b + m) // 2)


def write(name, text):
    with open(os.path.join(OUT, name + '.svg'), 'w') as f:
        f.write(text)


def main():
    os.makedirs(OUT, exist_ok=True)
    for kind, colours in KINDS.items():
        write(f'chest_{kind}_locked', svg(200, 180, chest_closed(colours)))
        write(f'chest_{kind}_open', svg(200, 180, chest_open(colours)))
        write(f'chest_{kind}_offline', svg(200, 180, chest_closed(GREY[:4] + tuple(muted(x) for x in colours[4:])) + offline_mark()))
    # shelf planks, 9-sliced
    write('shelf', svg(240, 64,
        f'    <rect x="3" y="6" width="234" height="40" rx="8" fill="#B07A4A" stroke="{INK}" stroke-width="5"/>\n'
        f'    <path d="M14,16 L226,16" fill="none" stroke="#D29A62" stroke-width="4"/>\n'
        f'    <rect x="8" y="44" width="224" height="14" rx="5" fill="#7E5230" stroke="{INK}" stroke-width="4"/>\n',
        ' data-border="40 20 40 20"'))
    write('shelf_locked', svg(240, 64,
        f'    <rect x="3" y="6" width="234" height="40" rx="8" fill="#8C8894" stroke="{INK}" stroke-width="5"/>\n'
        f'    <path d="M14,16 L226,16" fill="none" stroke="#B3AFBA" stroke-width="4"/>\n'
        f'    <rect x="8" y="44" width="224" height="14" rx="5" fill="#6E6A75" stroke="{INK}" stroke-width="4"/>\n',
        ' data-border="40 20 40 20"'))
    write('arrow_open', svg(90, 100,
        f'    <path d="M45,6 L84,48 L60,48 L60,92 L30,92 L30,48 L6,48 Z" fill="#58B947" stroke="{INK}" stroke-width="5"/>\n'
        f'    <path d="M24,44 L45,20" fill="none" stroke="#8EDB6E" stroke-width="5"/>\n'))
    write('badge_unbox', svg(96, 96,
        f'    <circle cx="48" cy="48" r="42" fill="#3E8ED0" stroke="{INK}" stroke-width="5"/>\n'
        f'    <path d="M22,34 A30,30 0 0 1 40,18" fill="none" stroke="#7CC4F5" stroke-width="5"/>\n'
        f'    <path d="M32,24 L64,24 L64,30 L52,48 L64,66 L64,72 L32,72 L32,66 L44,48 L32,30 Z" fill="#FFF6E0" stroke="{INK}" stroke-width="4"/>\n'
        f'    <path d="M38,68 L58,68 L48,58 Z" fill="#FFC83D" stroke="none"/>\n'))
    write('icon_no_connection', svg(120, 120,
        f'    <path d="M30,84 Q8,84 10,64 Q12,46 32,48 Q36,22 62,24 Q86,24 90,46 Q112,46 110,66 Q108,84 88,84 Z" fill="#C9C5CF" stroke="{INK}" stroke-width="5"/>\n'
        f'    <circle cx="88" cy="86" r="24" fill="#E0483E" stroke="{INK}" stroke-width="4"/>\n'
        f'    <path d="M78,76 L98,96 M98,76 L78,96" fill="none" stroke="#FFFFFF" stroke-width="6"/>\n'))
    write('card_skin', svg(160, 200,
        f'    <rect x="6" y="6" width="148" height="188" rx="16" fill="#F7E2B8" stroke="{INK}" stroke-width="5"/>\n'
        f'    <rect x="18" y="18" width="124" height="164" rx="10" fill="#FFF6E0" stroke="#D9B982" stroke-width="4"/>\n'
        f'    <path d="M80,34 L112,128 L48,128 Z" fill="#4A3AAE" stroke="{INK}" stroke-width="4.5"/>\n'
        f'    <path d="M34,128 Q80,112 126,128 Q126,142 80,142 Q34,142 34,128 Z" fill="#4A3AAE" stroke="{INK}" stroke-width="4.5"/>\n'
        f'    <path d="M80,70 L84,82 L96,82 L86,90 L90,102 L80,94 L70,102 L74,90 L64,82 L76,82 Z" fill="#FFC83D" stroke="{INK}" stroke-width="2.5"/>\n'
        f'    <path d="M54,160 L106,160" fill="none" stroke="#D9B982" stroke-width="6"/>\n'))
    write('bar_back', svg(64, 40,
        f'    <rect x="3" y="3" width="58" height="34" rx="14" fill="#2A1E40" stroke="{INK}" stroke-width="4"/>\n',
        ' data-border="18 18 18 18"'))
    write('bar_fill', svg(64, 40,
        f'    <rect x="3" y="3" width="58" height="34" rx="14" fill="#58B947" stroke="{INK}" stroke-width="4"/>\n'
        f'    <path d="M14,12 L50,12" fill="none" stroke="#8EDB6E" stroke-width="5"/>\n'))


if __name__ == '__main__':
    main()
