#!/usr/bin/env python3
"""The game's level pictures, drawn as text grids, written as PNG files into tools/levels/images/.

Every character is one pixel: '.' is transparent background (no floor), 'w' is the spare white that
marks floors which start and end without ink (the levels' empty colour), every other letter is an ink.
The inks are a palette chosen to stay apart for colour-blind players; a level uses few of them.
Run from anywhere: python3 tools/levels/pictures.py  (then tools/levels/make_levels.sh).
"""
import os
import struct
import sys
import zlib

PALETTE = {
    '.': (0, 0, 0, 0),
    'w': (255, 255, 255, 255),  # spare: the empty colour of every level
    'k': (45, 45, 55, 255),     # near black
    'o': (230, 159, 0, 255),    # orange
    's': (86, 180, 233, 255),   # sky blue
    'g': (0, 158, 115, 255),    # bluish green
    'y': (240, 228, 66, 255),   # yellow
    'b': (0, 90, 181, 255),     # blue
    'v': (240, 70, 50, 255),    # red, kept apart from the brown for red-blind eyes
    'p': (204, 121, 167, 255),  # reddish purple
    'n': (120, 72, 40, 255),    # brown
}

PICTURES = {
    'heart': """
        wwwwwwwwww
        wwvvwwvvww
        wvvvvvvvvw
        wvvvvvvvvw
        wvvvvvvvvw
        wwvvvvvvww
        wwwvvvvwww
        wwwwvvwwww
        wwwwwwwwww
    """,
    'mushroom': """
        ...vvvv...
        .vvwwvvvv.
        vvvwwvvwwv
        vvvvvvvwwv
        vvvvvvvvvv
        ...yyyy...
        ...yyyy...
        ...yyyy...
        ..yyyyyy..
    """,
    'fish': """
        ..........ww
        ....bbbb..ww
        ..bbbbbbb...
        oobbbyybbbb.
        ooobbyybbbbb
        oobbbyybbbb.
        ..bbbbbbb...
        ....bbbb....
    """,
    'flag': """
        kk..........
        kkvvvvvvvvvv
        kkvvvvvvvvvv
        kkwwwwwwwwww
        kkwwwwwwwwww
        kkbbbbbbbbbb
        kkbbbbbbbbbb
        kk..........
        kk..........
        kk..........
    """,
    'apple': """
        .....nn.....
        .....nngg...
        ..vvvvvggg..
        .vvvvvvvvv..
        vvvvvvvvvvv.
        vvvvvvvvvvv.
        vvvvvvvvvvv.
        .vvvvvvvvv..
        ..vvv.vvv...
        wwwwwwwwwww.
        wwwwwwwwwww.
    """,
    'house': """
        .....vv.....
        ....vvvv....
        ...vvvvvv...
        ..vvvvvvvv..
        .vvvvvvvvvv.
        ..yyyyyyyy..
        ..yssyyssy..
        ..yssyyssy..
        ..yyynnyyy..
        ..yyynnyyy..
        ..yyynnyyy..
        gggggggggggg
        wwwwwwwwwwww
    """,
    'sun': """
        .....oo.....
        .....oo.....
        .oo......oo.
        .oo.yyyy.oo.
        ...yyyyyy...
        oo.yyyyyy.oo
        oo.yyyyyy.oo
        ...yyyyyy...
        .oo.yyyy.oo.
        .oo......oo.
        .....oo..ww.
        .....oo.wwww
    """,
    'tree': """
        .....gg.....
        ....gggg....
        ...gggggg...
        ..gggggggg..
        ...gggggg...
        ..gggggggg..
        .gggggggggg.
        gggggggggggg
        .....nn.....
        .....nn.....
        .wwwwnnwwww.
        .wwwwwwwwww.
    """,
    'cherry': """
        ........gggggg..
        .......gg....gg.
        ......gg.....gg.
        .....gg......gg.
        ..vvvvvv..vvvvvv
        .vvvvvvvv.vvvvvv
        .vvvvvvvv.vvvvvv
        .vvvvvvvv.vvvvvv
        ..vvvvvv...vvvv.
        wwwwwwwwwwwwwwww
        .wwwwwwwwwwwwww.
    """,
    'sailboat': """
        ......k.......
        ......kw......
        ......kww.....
        ......kwww....
        .....vkwwww...
        ....vvkwwwww..
        ...vvvkwwwwww.
        ..vvvvk.......
        nnnnnnnnnnnnn.
        .nnnnnnnnnnn..
        ssssssssssssss
        ssssssssssssss
    """,
    'ice_cream': """
        ...wwww...
        ..wwwwww..
        ..wwwwww..
        ..pppppp..
        .pppppppp.
        .pppppppp.
        .oooooooo.
        ..oooooo..
        ..oooooo..
        ...oooo...
        ...oooo...
        ....oo....
    """,
    'cat': """
        k........k..
        kk......kk..
        kkkkkkkkkk..
        kyykkkkyykk.
        kyykkkkyykk.
        kkkkppkkkkk.
        kkkkppkkkkk.
        .kkkkkkkkk..
        ..oooooooo..
        .oooooooooo.
        .oooooooooo.
        wwwwwwwwwwww
    """,
    'cup': """
        ...ss..ss...
        ...ss..ss...
        ............
        .wwwwwwwwww.
        .wnnnnnnnnwww
        .wnnnnnnnnw.w
        .wnnnnnnnnw.w
        .wwwwwwwwwwww
        ..wwwwwwww..
        ...wwwwww...
        bbbbbbbbbbbbb
    """,
    'rocket': """
        ......vv......
        .....vvvv.....
        .....wwww.....
        .....wssw.....
        .....wssw.....
        .....wwww.....
        .....wwww.....
        ....bwwwwb....
        ...bbwwwwbb...
        ...bbwwwwbb...
        .....oooo.....
        .....oyyo.....
        .....oyyo.....
        .....oooo.....
    """,
    'pear': """
        .......n....
        ......nngg..
        ......n.ggg.
        .....gggg...
        ....gggggg..
        ....gggggg..
        ...gggggggg.
        ..gggggggggg
        ..gggggggggg
        ..gggggggggg
        ...gggggggg.
        wwwwwwwwwwww
        wwwwwwwwwwww
    """,
    'snail': """
        www...........
        www.pppppp....
        ...pppppppp...
        ..ppppyyyppp..
        ..pppyyyyypp..
        ..pppyyyyypp..
        ..pppyyyyypp.k
        ..ppppyyyppp.k
        ...pppppppp.kk
        oooooooooooooo
        oooooooooooooo
        gggggggggggggg
    """,
    'umbrella': """
        ................
        .....vvvvvv.....
        ...vvvvwwvvvv...
        ..vvvvwwwwvvvv..
        .vvvvwwwwwwvvvv.
        vvvvwwwwwwwwvvvv
        .......k........
        .......k........
        .......k........
        .......k........
        .......k..k.....
        .......kkkk.....
        ssssssssssssssss
    """,
    'butterfly': """
        pppp..kk..pppp
        ppppp.kk.ppppp
        ppwwppkkppwwpp
        ppwwppkkppwwpp
        pppppkkkkppppp
        .ppppkkkkpppp.
        ...sskkkkss...
        ..sss.kk.sss..
        ..sss.kk.sss..
        ...s..kk..s...
    """,
    'watermelon': """
        gggggggggggggggg
        gggggggggggggggg
        wwwwwwwwwwwwwwww
        vvvvvvvvvvvvvvvv
        ..vvvvvvvvvvvv..
        ..vvkkvvvvkkvv..
        ....kkvvvvkk....
        ......vvvv......
        .......vv.......
    """,
    'robot': """
        .......kk.......
        .......kk.......
        ......pppp......
        ...ssssssssss...
        ...swwsssswws...
        ...swwsssswws...
        ...ssssssssss...
        ...sssvvvvsss...
        ...ssssssssss...
        .bbbbbbbbbbbbbb.
        .bbbyyyyyyyybbb.
        .bbbyyyyyyyybbb.
        .bbbbbbbbbbbbbb.
        ....kkk..kkk....
        ....kkk..kkk....
    """,
    'bird': """
        ....kkkk........
        ...kkkkkk.......
        ..kkwwkkkk......
        ooookwwkkkk.....
        .oookkkkkkk.....
        ...kkkkkkkkkk...
        ...sssssskkkkkkk
        ....ssssssskkkkk
        .....sssssss....
        ......ssss......
        ......kkkk......
        nnnnnnnnnnnnnnnn
    """,
    'car': """
        ................
        ....vvvvvvvv....
        ...vvsssvsssvv..
        ..vvvsssvsssvvv.
        .vvvvvvvvvvvvvvv
        vvvvvvvvvvvvvvvv
        yyvvvvvvvvvvvvyy
        yyvvvvvvvvvvvvyy
        vvvvvvvvvvvvvvvv
        ..kkkk....kkkk..
        ..kwwk....kwwk..
        ..kwwk....kwwk..
        ..kkkk....kkkk..
    """,
    'strawberry': """
        .....gg.gg....
        ...gggggggg...
        ...vvvvvvvv...
        ..vvvvvvvvvv..
        .vvyyvvvvyyvv.
        .vvyyvvvvyyvv.
        .vvvvvvvvvvvv.
        ..vvvvyyvvvv..
        ..vvvvyyvvvv..
        ...vvvvvvvv...
        ....vvvvvv....
        .....vvvv.....
        wwwwwwwwwwwwww
    """,
    'lighthouse': """
        .....kkkk.....
        .....yyyy.....
        .....kkkk.....
        .....vvvv.....
        ....wwwwww....
        ....wwwwww....
        ....vvvvvv....
        ....vvvvvv....
        ...wwwwwwww...
        ...wwwwwwww...
        ...vvvvvvvv...
        ...vvvvvvvv...
        nnnnnnnnnnnnnn
        ssssssssssssss
    """,
    'turtle': """
        ................
        .....gggggg.....
        ....ggyggygg....
        ...gggyyyyggg...
        ..gggyggggyggg..
        ..ggyyyggyyygg..ss
        ..gggyggggyggg.sss
        ...gggyyyyggg.sss.
        ..ssggyggyggss....
        .sss.gggggg.sss...
        ..wwww....wwww....
    """,
    'balloons': """
        ..vvv.......
        .vvvvv..bbb.
        .vvvvv.bbbbb
        .vvvvv.bbbbb
        ..vvv..bbbbb
        ...k....bbb.
        ...k.....k..
        ...k.....k..
        ...kkkkkkk..
        ......k.....
        ......k.....
        ......k.....
        ww....k..www
        wwww..k.wwww
    """,
    'present': """
        ....vv..vv....
        .....vvvv.....
        ......vv......
        wwwwwwwvvwwwww
        wwwwwwwvvwwwww
        wwwwwwwvvwwwww
        vvvvvvvvvvvvvv
        vvvvvvvvvvvvvv
        bbbbbbbvvbbbbb
        bbbbbbbvvbbbbb
        bbbbbbbvvbbbbb
        bbbbbbbvvbbbbb
        bbbbbbbvvbbbbb
    """,
    'cactus': """
        ......ggg...www.
        .....ggggg.wwwww
        .....ggggg......
        .gg..ggggg......
        .gg..ggggg..gg..
        .ggggggggg..gg..
        ..gggggggg..gg..
        .....gggggggg...
        .....ggggggg....
        .....ggggg......
        ..vvvvvvvvvvv...
        ...vvvvvvvvv....
        ...vvvvvvvvv....
        ....vvvvvvv.....
        oooooooooooooooo
    """,
    'owl': """
        .nn........nn.
        .nnnnnnnnnnnn.
        nnwwwwnnwwwwnn
        nwwkkwwwwkkwwn
        nwwkkwwwwkkwwn
        nnwwwwooowwwnn
        nnnnnnnoonnnnn
        nnyyyyyyyyyynn
        nnyyyyyyyyyynn
        nnyyyyyyyyyynn
        .nnyyyyyyyynn.
        ..nnnnnnnnnn..
        ...oo....oo...
        ...oo....oo...
        gggggggggggggg
    """,
    'castle': """
        ss.ss.ss..ss.ss.ss
        ssssssss..ssssssss
        ssssssss..ssssssss
        ssskksss..ssskksss
        ssskksssssssskksss
        ssssssssssssssssss
        sssssswwwwwwssssss
        ssssswwwwwwwwsssss
        ssssswwwwwwwwsssss
        ssssswwwwwwwwsssss
        ssssswwwwwwwwsssss
        gggggggggggggggggg
        gggggggggggggggggg
    """,
    'parrot': """
        ......vvvv......
        .....vvvvvv.....
        ....vvwwvvvv....
        ...kkvwwvvvv....
        ...kkvvvvvvv....
        ....kvvvvvvv....
        .....vvvvvvv....
        .....yyvvvvvv...
        ....yyyyvvvvvv..
        ....yyyybbvvvv..
        .....yybbbbvvv..
        ......bbbbbbvv..
        .......bbbbbbb..
        ........ggggbb..
        ........gggg.b..
        nnnnnnnnnnnnnnnn
    """,
    'landscape': """
        ssssssssssssssssssss
        ssssssssssssssssyyss
        sswwwwsssssssssyyyys
        swwwwwwssssssssyyyys
        ssssssssssssssssyyss
        sssssssskkssssssssss
        ssssssskkkksssssssss
        sssssskkkwkkssssssss
        ssssskkkwwwkkkssssss
        sssskkkkkkkkkkkkssss
        gggggggggggggggggggg
        gggggggggggggggggggg
        bbbbbbbbbbbbbbbbbbbb
        bbbbbbbbbbbbbbbbbbbb
    """,
    'ladybug': """
        ....kkkk....
        ...kkkkkk...
        ...k....k...
        ..vvvvkvvvv.
        .vvkkvkvvvvv
        .vvkkvkvkkvv
        .vvvvvkvkkvv
        .vkkvvkvvvvv
        .vkkvvkvvkkv
        ..vvvvkvvkk.
        ...vvvkvvv..
        wwwwwwwwwwww
    """,
}


def parse(name, text):
    rows = [line.strip() for line in text.strip('\n').splitlines() if line.strip()]
    width = max(len(r) for r in rows)
    rows = [r.ljust(width, '.') for r in rows]
    for r in rows:
        for ch in r:
            if ch not in PALETTE:
                sys.exit(f"{name}: unknown pixel '{ch}'")
    return rows


def regions(rows):
    """4-connected patches of one colour, transparent excluded: list of (char, size)."""
    h, w = len(rows), len(rows[0])
    seen = [[False] * w for _ in range(h)]
    found = []
    for y in range(h):
        for x in range(w):
            if seen[y][x] or rows[y][x] == '.':
                continue
            ch, size, stack = rows[y][x], 0, [(x, y)]
            seen[y][x] = True
            while stack:
                px, py = stack.pop()
                size += 1
                for nx, ny in ((px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1)):
                    if 0 <= nx < w and 0 <= ny < h and not seen[ny][nx] and rows[ny][nx] == ch:
                        seen[ny][nx] = True
                        stack.append((nx, ny))
            found.append((ch, size))
    return found


def png(rows):
    raw = b''.join(b'\x00' + b''.join(bytes(PALETTE[ch]) for ch in row) for row in rows)

    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)

    header = struct.pack('>IIBBBBB', len(rows[0]), len(rows), 8, 6, 0, 0, 0)
    return b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', header) + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b'')


def main():
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), 'images')
    os.makedirs(out, exist_ok=True)
    errors = []
    for name, text in PICTURES.items():
        rows = parse(name, text)
        h, w = len(rows), len(rows[0])
        if not (8 <= w <= 24 and 8 <= h <= 24):
            errors.append(f"{name}: {w}x{h} is outside 8..24 pixels a side")
        patches = regions(rows)
        small = [p for p in patches if p[1] < 4]
        if small:
            errors.append(f"{name}: patches too small to tap: {small}")
        if not any(ch == 'w' for ch, _ in patches):
            errors.append(f"{name}: needs a spare white patch")
        with open(os.path.join(out, name + '.png'), 'wb') as f:
            f.write(png(rows))
        print(f"{name}: {w}x{h}, {len(patches)} floors, inks {''.join(sorted(set(ch for ch, _ in patches)))}")
    if errors:
        sys.exit("\n".join(errors))


if __name__ == '__main__':
    main()
