#!/usr/bin/env python3
"""Writes content/scenes/Level 2.json to Level 5.json from the layouts below, and the prop templates
the four share (templates/prop_*.json). The scenes are data the game loads as they stand; this script
only keeps the four in step: one shop shell (floor, walls, street, cameras, HUD, player), each level's
own look, its buildings, its zones network, its worker pads and its prices. Edit a layout here and run
`python3 tools/levels/make_levels.py`; hand edits to the four scenes are overwritten."""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, '..', '..', 'content')


def shape(kind, size, color, offset=None, shadow=True, unlit=False):
    s = {'type': 'ShapeRenderer', 'Kind': kind, 'Size': size, 'Color': color}
    if offset: s['Offset'] = offset
    if not shadow: s['CastShadow'] = False
    if unlit: s['Unlit'] = True
    return s


def box(size, center):
    return {'type': 'BoxCollider', 'size': size, 'center': center}


def obj(name, position=None, components=None, children=None, template=None, active=True, rotation=None, scale=None):
    o = {'name': name}
    if template: o['template'] = template
    if not active: o['active'] = False
    if position is not None: o['position'] = [round(v, 3) for v in position]
    if rotation is not None: o['rotation'] = rotation
    if scale is not None: o['scale'] = scale
    if components: o['components'] = components
    if children: o['children'] = children
    return o


# ---------------------------------------------------------------- props shared by the levels

PROPS = {
    'prop_tree': obj('tree', components=[shape('Cylinder', [0.35, 1.2, 0.35], '#8a5a3c', [0, 0.6, 0])],
                     children=[obj('crown', components=[shape('Sphere', [2.6, 2.6, 2.6], '#4cb56a', [0, 2.24, 0])])]),
    'prop_palm': obj('palm', components=[shape('Cylinder', [0.3, 3.0, 0.3], '#b08050', [0, 1.5, 0])],
                     children=[obj('frond %d' % i, position=[0, 3.0, 0], rotation=[0, i * 72, 28],
                                   components=[shape('Cube', [2.2, 0.08, 0.55], '#3fae5a', [1.0, 0, 0])]) for i in range(5)]
                     + [obj('coconuts', components=[shape('Sphere', [0.5, 0.4, 0.5], '#7a4a2a', [0, 2.85, 0])])]),
    'prop_pine': obj('pine', components=[shape('Cylinder', [0.3, 0.8, 0.3], '#7a5234', [0, 0.4, 0])],
                     children=[obj('low', components=[shape('Cone', [2.2, 1.6, 2.2], '#2f8f5b', [0, 1.4, 0])]),
                               obj('high', components=[shape('Cone', [1.6, 1.4, 1.6], '#3aa56b', [0, 2.3, 0])]),
                               obj('snow', components=[shape('Cone', [0.7, 0.6, 0.7], '#ffffff', [0, 3.0, 0])])]),
    'prop_lamp': obj('lamp', components=[shape('Cylinder', [0.14, 2.6, 0.14], '#3b2a1a', [0, 1.3, 0])],
                     children=[obj('light', components=[shape('Sphere', [0.45, 0.45, 0.45], '#fff3b0', [0, 2.7, 0], unlit=True)])]),
    'prop_bench': obj('bench', components=[shape('Cube', [1.6, 0.12, 0.5], '#d9a66b', [0, 0.45, 0])],
                      children=[obj('back', components=[shape('Cube', [1.6, 0.45, 0.1], '#d9a66b', [0, 0.75, -0.22])]),
                                obj('legs', components=[shape('Cube', [1.4, 0.4, 0.35], '#8a5a3c', [0, 0.2, 0])])]),
    'prop_parasol': obj('parasol', components=[shape('Cylinder', [0.08, 2.2, 0.08], '#f5f5f5', [0, 1.1, 0])],
                        children=[obj('shade', components=[shape('Cone', [2.2, 0.6, 2.2], '#ff6f61', [0, 2.3, 0])]),
                                  obj('towel', components=[shape('Cube', [0.9, 0.02, 1.8], '#ffd166', [0.9, 0.01, 0], shadow=False)])]),
    'prop_hay': obj('hay bale', components=[shape('Cylinder', [1.1, 0.9, 1.1], '#e8c14f', [0, 0.45, 0])],
                    children=[obj('band', components=[shape('Cylinder', [1.12, 0.12, 1.12], '#c99a2e', [0, 0.45, 0])])]),
    'prop_fence': obj('fence', components=[shape('Cube', [2.0, 0.12, 0.08], '#ffffff', [0, 0.7, 0]), ],
                      children=[obj('rail', components=[shape('Cube', [2.0, 0.12, 0.08], '#ffffff', [0, 0.35, 0])]),
                                obj('post a', components=[shape('Cube', [0.14, 0.95, 0.14], '#f2f2f2', [-0.95, 0.47, 0])]),
                                obj('post b', components=[shape('Cube', [0.14, 0.95, 0.14], '#f2f2f2', [0.95, 0.47, 0])])]),
    'prop_house': obj('house', components=[shape('Cube', [4.0, 3.2, 3.0], '#f4a261', [0, 1.6, 0])],
                      children=[obj('roof', components=[shape('Cube', [4.3, 0.35, 3.3], '#6d597a', [0, 3.35, 0])]),
                                obj('window a', components=[shape('Cube', [0.9, 0.9, 0.05], '#bde0fe', [-1.0, 1.9, -1.52], shadow=False)]),
                                obj('window b', components=[shape('Cube', [0.9, 0.9, 0.05], '#bde0fe', [1.0, 1.9, -1.52], shadow=False)]),
                                obj('door', components=[shape('Cube', [0.8, 1.4, 0.05], '#8d5a3b', [0, 0.7, -1.52], shadow=False)])]),
    'prop_snowman': obj('snowman', components=[shape('Sphere', [0.9, 0.9, 0.9], '#ffffff', [0, 0.45, 0])],
                        children=[obj('middle', components=[shape('Sphere', [0.65, 0.65, 0.65], '#ffffff', [0, 1.1, 0])]),
                                  obj('head', components=[shape('Sphere', [0.45, 0.45, 0.45], '#ffffff', [0, 1.6, 0])]),
                                  obj('nose', rotation=[-90, 0, 0], components=[shape('Cone', [0.1, 0.3, 0.1], '#ff8c42', [0, 0.15, 1.6])]),
                                  obj('hat', components=[shape('Cylinder', [0.35, 0.3, 0.35], '#34345a', [0, 1.9, 0])])]),
    'prop_planter': obj('planter', components=[shape('Cube', [1.0, 0.5, 0.5], '#b5838d', [0, 0.25, 0])],
                        children=[obj('flowers', components=[shape('Sphere', [1.0, 0.5, 0.5], '#ff8fab', [0, 0.6, 0])])]),
}


# ---------------------------------------------------------------- the levels

LEVELS = {
    2: dict(
        title='Beach fry shack',
        sky='#8fd3f4', ground='#f3dfa2', floor='#e6cfa6', tile_a='#f5e6c8', tile_b='#e8d2a8',
        wall='#5bc0be', trim='#ff6f61', street='#e9d8a6', stripe='#ffd166',
        prop_far='prop_palm', prop_near='prop_parasol',
        extra=[('sea', [0, -0.3, 34], shape('Plane', [160, 1, 40], '#4fb3d9', shadow=False)),
               ('surf', [0, -0.29, 14.3], shape('Plane', [160, 1, 1.2], '#e8f7ff', shadow=False))],
        weight=4, single=2, next_price=230, orders_button=6, delay=2.2, queue=3,
        producers=[('orange tree', 'producer_raw', 'orange', -5.2, None),
                   ('potato patch', 'producer_potato_patch', 'potato', -1.9, None)],
        stations=[('juice press', 'station_press', 'orange_juice', 1.6, 5.8, None, '#2ec27e'),
                  ('oven', 'station_bake', 'fries', 4.6, 5.8, 70, '#ff8c42')],
        stations2=[('second press', 'station_press', 'potato_sticks', 0.8, 1.9, 90, '#2ec27e', 'oven zone')],
        already=['press/orange_juice', 'press/potato_sticks'],
        opens=[('bake/fries', 3)],
        counters=[('counter', -0.4, 'Normal', None), ('vip counter', 4.0, 'Vip', 110)],
        workers=[60, 100, 150, 200],
        extras=['showcase', 'trash', 'cash', 'decor'],
    ),
    3: dict(
        title='Dairy farm bar',
        sky='#bfe6ff', ground='#a5d66f', floor='#f7e3ea', tile_a='#fff2f6', tile_b='#f3d6e0',
        wall='#d9534f', trim='#ffffff', street='#c9a97a', stripe='#ffffff',
        prop_far='prop_tree', prop_near='prop_hay',
        extra=[('barn field', [0, -0.3, 30], shape('Plane', [160, 1, 30], '#8cc65a', shadow=False))],
        weight=5, single=2, next_price=270, orders_button=6, delay=2.2, queue=3,
        producers=[('milk stand', 'producer_milk_stand', 'milk', -5.2, None),
                   ('strawberry bush', 'producer_strawberry_bush', 'strawberry', -1.9, 60)],
        stations=[('mixer', 'station_mixer', 'milkshake', 1.6, 5.8, None, '#b388ff'),
                  ('juice press', 'station_press', 'orange_juice', 4.6, 5.8, 80, '#2ec27e')],
        producers2=[('orange tree', 'producer_raw', 'orange', -4.0, 2.1, 'juice press zone')],
        stations2=[('freezer', 'station_cold', 'orange_slush', 0.8, 1.9, 120, '#5cc8ff', 'juice press zone'),
                   ('second mixer', 'station_mixer', 'smoothie', 3.6, 1.9, 110, '#b388ff', 'strawberry bush zone')],
        already=['mixer/milkshake'],
        opens=[('mixer/smoothie', 3), ('press/orange_juice', 6), ('cold/orange_slush', 12)],
        counters=[('counter', -0.4, 'Normal', None), ('vip counter', 4.0, 'Vip', 150)],
        workers=[70, 120, 170, 230],
        extras=['showcase', 'trash', 'cash', 'decor'],
    ),
    4: dict(
        title='City bakery',
        sky='#c9d6ea', ground='#b4bac6', floor='#f2e2c4', tile_a='#fbf0da', tile_b='#ead3ad',
        wall='#c0704f', trim='#2a9d8f', street='#9aa3ad', stripe='#ffffff',
        prop_far='prop_house', prop_near='prop_planter',
        extra=[],
        weight=6, single=2, next_price=290, orders_button=6, delay=1.9, queue=3,
        producers=[('flour bin', 'producer_flour_bin', 'dough', -5.2, None),
                   ('milk stand', 'producer_milk_stand', 'milk', -1.9, None)],
        stations=[('oven', 'station_bake', 'cookie', 1.6, 5.8, None, '#ff8c42'),
                  ('mixer', 'station_mixer', 'milkshake', 4.6, 5.8, None, '#b388ff')],
        stations2=[('freezer', 'station_cold', 'ice_cream', 0.8, 1.9, 85, '#5cc8ff', None),
                   ('second oven', 'station_bake', 'cookie', -3.2, 1.9, 120, '#ff8c42', 'freezer zone'),
                   ('second mixer', 'station_mixer', 'cream', 3.6, 1.9, 130, '#b388ff', 'freezer zone')],
        already=['bake/cookie', 'mixer/milkshake'],
        opens=[('mixer/cream', 3), ('cold/ice_cream', 6)],
        counters=[('counter', -0.4, 'Normal', None), ('vip counter', 4.0, 'Vip', 160)],
        workers=[75, 125, 175, 235],
        extras=['showcase', 'trash', 'cash', 'decor'],
    ),
    5: dict(
        title='Snowy sundae lodge',
        sky='#cfe3f5', ground='#dcecf8', floor='#e4defa', tile_a='#f1edff', tile_b='#dcd3f7',
        wall='#8e7cc3', trim='#ff8fab', street='#8ea4c2', stripe='#ffffff',
        prop_far='prop_pine', prop_near='prop_snowman',
        extra=[('frozen pond', [-10.5, -0.3, -15.5], shape('Plane', [9, 1, 5], '#a9d6f0', shadow=False)),
               ('snow bank', [0, -0.3, 15], shape('Plane', [160, 1, 10], '#f4f9fd', shadow=False))],
        weight=7, single=2, next_price=310, orders_button=6, delay=1.7, queue=3,
        producers=[('potato patch', 'producer_potato_patch', 'potato', -5.2, None),
                   ('milk stand', 'producer_milk_stand', 'milk', -1.9, 135)],
        stations=[('juice press', 'station_press', 'potato_sticks', 1.6, 5.8, None, '#2ec27e'),
                  ('oven', 'station_bake', 'fries', 4.6, 5.8, None, '#ff8c42')],
        stations2=[('topping bar', 'station_topping', 'cheesy_fries', 3.4, 1.9, 105, '#ffca3a', None),
                   ('mixer', 'station_mixer', 'cream', -3.0, 1.9, 140, '#b388ff', 'milk stand zone'),
                   ('freezer', 'station_cold', 'ice_cream', 0.2, 1.9, 150, '#5cc8ff', 'mixer zone')],
        already=['press/potato_sticks', 'bake/fries'],
        opens=[('topping/cheesy_fries', 4), ('mixer/cream', 4), ('cold/ice_cream', 10), ('topping/sundae', 14)],
        counters=[('counter', -0.4, 'Normal', None), ('vip counter', 4.0, 'Vip', 200), ('super counter', -4.8, 'Super', 150)],
        workers=[85, 130, 180, 250],
        extras=['showcase', 'trash', 'cash', 'decor'],
    ),
}

HALF_W = 7.4      # the shop's floor runs from -HALF_W to HALF_W across
FRONT, BACK = -4.4, 8.6


def pad(name, pos, size, color, icon):
    return obj(name, position=pos, children=[
        obj('rim', components=[shape('Cube', [size[0] + 0.16, 0.03, size[1] + 0.16], '#ffffff', [0, 0.012, 0], shadow=False)]),
        obj('mat', components=[shape('Cube', [size[0], 0.04, size[1]], color, [0, 0.02, 0], shadow=False)]),
        obj('icon', position=[0, 0.05, 0], rotation=[90, 0, 0], components=[{'type': 'SpriteRenderer', 'Sprite': 'icons/' + icon, 'Size': [0.85, 0.85]}]),
    ])


def sign(name, pos, icon):
    return obj(name, position=pos, components=[{'type': 'FlowObject', 'timeToRotate': 6, 'timeToMove': 1.1, 'deltaMove': 0.12}], children=[
        obj('bubble', components=[{'type': 'SpriteRenderer', 'Sprite': 'hud/bubble', 'Size': [1.305, 1.305], 'Billboard': True}]),
        # Raised a little rather than set in front: the sign spins, and only height keeps the icon nearer the camera than its bubble.
        obj('icon', position=[0, 0.2, 0], components=[{'type': 'SpriteRenderer', 'Sprite': 'icons/' + icon, 'Size': [0.9, 0.9], 'Billboard': True}]),
    ])


def money(n):
    return [{'Drop': '@items/money', 'Count': n}]


def zone(name, zid, pos, price, open_object, prev=None, convertor=None, orders=None, new=False, focus=True, title=None, icon=None,
         on_build=None, inverted=False, scale=None, on_init=None, ad=False):
    b = {'type': 'OpenBuild', 'id': zid, 'openDropCount': [{'Drop': '@items/ad', 'Count': 1}] if ad else money(price)}
    if open_object: b['openObject'] = open_object
    if inverted: b['isOpenInverted'] = True
    if prev: b['prevOpenBuilds'] = prev
    if orders: b['needOrdersCount'] = orders
    if convertor: b['convertorInfo'] = convertor
    if new: b['isNewVisual'] = True
    if focus: b['isNeedToFocusCamera'] = True
    b['isNeedToRepath'] = True
    if icon: b['rewardBuyIcon'] = icon
    if title: b['rewardTitleText'] = title
    if on_build: b['OnBuild'] = [{'target': t, 'method': 'CreateAnimation'} for t in on_build]
    if on_init: b['OnInitBuild'] = on_init
    return obj(name, template='build_zone', position=pos, scale=scale, components=[b])


def shell(n, L):
    """Cameras, light, ground, surroundings, street, floor and walls."""
    out = [
        obj('camera', position=[0, 26.5, -14.2], rotation=[58.82, 0, 0],
            components=[{'type': 'Camera', 'FieldOfView': 48, 'BackgroundColor': L['sky']}]),
        obj('sun', rotation=[52, -35, 0], components=[{'type': 'Light', 'Intensity': 1.05, 'AmbientColor': '#9a97a8'}]),
        obj('game camera', position=[0, 26.5, -14.2], rotation=[58.82, 0, 0],
            components=[{'type': 'FollowCamera', 'Damping': 0.12, 'Priority': 10, 'FieldOfView': 48}]),
        obj('zone camera', active=False, components=[{'type': 'FollowCamera', 'FollowOffset': [0, 9, -6.5], 'Damping': 0.35, 'Priority': 20}]),
        # Wide enough to fill the view of the widest window the game opens.
        obj('ground', position=[0, -0.32, 10], components=[shape('Plane', [220, 1, 160], L['ground'], shadow=False)]),
    ]
    for name, pos, s in L['extra']:
        out.append(obj(name, position=pos, components=[s]))
    # Surroundings: a ring of the level's big props beyond the walls, the small ones by the street.
    far = [(-10.5, 2), (10.5, 2.5), (-11, 7.5), (11, 8), (-6, 12), (0, 12.5), (6, 12), (-12, -3), (12, -3.5), (-16, 10), (16, 10), (-17, 3), (17, 3),
           (-22, 7), (22, 7), (-24, 0), (24, 0), (-21, 13), (21, 13), (-27, 9), (27, 9), (-29, 2), (29, 2)]
    for i, (x, z) in enumerate(far):
        # Houses face the street; trees and the like turn every which way.
        rot = [0, 0, 0] if L['prop_far'] == 'prop_house' else [0, (i * 47) % 360, 0]
        out.append(obj('%s %d' % (L['prop_far'][5:], i + 1), template=L['prop_far'], position=[x, 0, z], rotation=rot))
    near = [(-9.5, -6.2), (9.2, -6.5), (-13.5, -9), (13.5, -9.5), (-19, -6.5), (19, -6.5), (-24, -9), (24, -9.5)]
    for i, (x, z) in enumerate(near):
        out.append(obj('%s %d' % (L['prop_near'][5:], i + 1), template=L['prop_near'], position=[x, 0, z], rotation=[0, 20 * i, 0]))
    out.append(obj('lamp 1', template='prop_lamp', position=[-HALF_W - 0.8, 0, -5.3]))
    out.append(obj('lamp 2', template='prop_lamp', position=[HALF_W + 0.8, 0, -5.3]))
    # The street the customers come along.
    out.append(obj('street', components=[shape('Cube', [220, 0.3, 7], L['street'], [0, -0.17, -7.9], shadow=False), box([220, 0.3, 7], [0, -0.17, -7.9])],
                   children=[obj('curb', position=[0, 0, -4.75], components=[shape('Cube', [2 * HALF_W + 4, 0.06, 0.25], '#eef1f4', shadow=False)])]
                   + [obj('crossing %d' % (i + 1), position=[-3.6 + 0.9 * i, 0, -8.6], components=[shape('Cube', [0.5, 0.02, 2.2], L['stripe'], shadow=False)]) for i in range(9)]
                   + [obj('lane %d' % (i + 1), position=[-30 + 4 * i, 0, -11.2], components=[shape('Cube', [1.8, 0.02, 0.18], '#ffffff', shadow=False)]) for i in range(16)]))
    # The floor: a check of the level's two tile colours.
    depth = BACK - FRONT
    tiles = []
    size = 1.85
    cols = int(2 * HALF_W / size) + 1
    rows = int(depth / size) + 1
    for r in range(rows):
        for c in range(cols):
            if (r + c) % 2: continue
            x = -HALF_W + size / 2 + c * size
            z = FRONT + size / 2 + r * size
            if x > HALF_W or z > BACK: continue
            tiles.append(obj('tile %d' % len(tiles), position=[x, 0.005, z],
                             components=[shape('Cube', [min(size, HALF_W - x + size / 2), 0.01, min(size, BACK - z + size / 2)], L['tile_b'], shadow=False)]))
    out.append(obj('floor', components=[shape('Cube', [2 * HALF_W, 0.3, depth], L['tile_a'], [0, -0.15, (FRONT + BACK) / 2], shadow=False),
                                        box([2 * HALF_W, 0.3, depth], [0, -0.15, (FRONT + BACK) / 2])],
                   children=[obj('tiles', children=tiles)]))
    out.append(obj('wall back', position=[0, 0, BACK + 0.2], components=[shape('Cube', [2 * HALF_W + 0.8, 1.2, 0.4], L['wall'], [0, 0.6, 0]), box([2 * HALF_W + 0.8, 1.2, 0.4], [0, 0.6, 0])],
                   children=[obj('trim', components=[shape('Cube', [2 * HALF_W + 0.9, 0.12, 0.46], L['trim'], [0, 1.2, 0], shadow=False)])]))
    for side, x in (('left', -HALF_W - 0.2), ('right', HALF_W + 0.2)):
        mid = (FRONT + BACK) / 2
        out.append(obj('wall ' + side, position=[x, 0, mid], components=[shape('Cube', [0.4, 1.2, depth + 0.4], L['wall'], [0, 0.6, 0]), box([0.4, 1.2, depth + 0.4], [0, 0.6, 0])],
                       children=[obj('trim', components=[shape('Cube', [0.46, 0.12, depth + 0.5], L['trim'], [0, 1.2, 0], shadow=False)])]))
    return out


def front_wall(L, counters):
    """Low front wall pieces between the counters."""
    edges = sorted([(x - 1.7, x + 1.7) for _, x, _, _ in counters])
    pieces, at = [], -HALF_W - 0.4
    for a, b in edges:
        if a - at > 0.2: pieces.append((at, a))
        at = b
    if HALF_W + 0.4 - at > 0.2: pieces.append((at, HALF_W + 0.4))
    out = []
    for i, (a, b) in enumerate(pieces):
        w = b - a
        out.append(obj('front %d' % (i + 1), position=[(a + b) / 2, 0, FRONT], components=[shape('Cube', [w, 0.6, 0.4], L['wall'], [0, 0.3, 0]), box([w, 0.6, 0.4], [0, 0.3, 0])],
                       children=[obj('edging', components=[shape('Cube', [w, 0.08, 0.46], L['trim'], [0, 0.62, 0], shadow=False)])]))
    return out


def level(n):
    L = LEVELS[n]
    objs = shell(n, L)
    zones, things = [], []
    prefix = 'level%d_' % n
    all_counters = L['counters']
    objs += front_wall(L, [c for c in all_counters if c[3] is None])

    # Producers along the back wall: the tree, its crate to the right, the mat in front of the crate.
    first_zone = None
    def producer(name, template, item, x, z, price, prev=None):
        nonlocal first_zone
        group = []
        group.append(obj(name, template=template, position=[x, 0, z], components=[{'type': 'DropProcessingBuild', 'id': prefix + name.replace(' ', '_')}],
                         children=[obj('trunk block', components=[box([1.2, 1.5, 1.2], [0, 0.75, 0.3])]),
                                   obj('crate block', components=[box([1.0, 0.6, 1.0], [1.35, 0.3, 0.1])])]))
        group.append(pad(name + ' pad', [x + 1.35, 0, z - 1.35], [1.4, 1.3], '#ffb020', item))
        group.append(sign(name + ' sign', [x, 3.7, z + 0.3], item))
        if price is None:
            things.extend(group)
            return
        corner = name + ' corner'
        things.append(obj(corner, active=False, children=group))
        zones.append(zone(name + ' zone', prefix + name.replace(' ', '_'), [x + 1.35, 0, z - 1.05], price, '#' + corner,
                          prev=[prev or '#' + first_zone], new=True, title=name.title(), icon='hud/shop',
                          on_build=['#%s/%s/BuildAnimation' % (corner, name)]))

    def station(name, template, dish, x, z, price, color, prev=None):
        nonlocal first_zone
        group = [obj(name, template=template, position=[x, 0, z], children=[obj('body block', components=[box([1.6, 1.3, 1.2], [0, 0.65, 0.35])])]),
                 pad(name + ' pad', [x, 0, z - 1.2], [1.7, 1.4], color, dish),
                 sign(name + ' sign', [x, 3.1, z + 0.3], dish)]
        if price is None:
            things.extend(group)
            return
        corner = name + ' corner'
        things.append(obj(corner, active=False, children=group))
        zname = name + ' zone'
        zones.append(zone(zname, prefix + name.replace(' ', '_'), [x, 0, z - 0.9], price, '#' + corner,
                          prev=['#' + prev] if prev else ([('#' + first_zone)] if first_zone else None),
                          convertor='#%s/%s' % (corner, name), new=True, focus=first_zone is not None,
                          on_build=['#%s/%s/BuildAnimation' % (corner, name)]))
        if first_zone is None: first_zone = zname

    for name, template, dish, x, z, price, color in L['stations']:
        station(name, template, dish, x, z, price, color)
    for name, template, dish, x, z, price, color, prev in L.get('stations2', []):
        station(name, template, dish, x, z, price, color, prev)
    for name, template, item, x, price in L['producers']:
        producer(name, template, item, x, 5.6, price)
    for name, template, item, x, z, prev in L.get('producers2', []):
        producer(name, template, item, x, z, 60 + 20 * n, prev='#' + prev)

    # Counters on the front wall; the first is open from the start.
    for name, x, kind, price in all_counters:
        comp = {'type': 'GiveOrderTrigger', 'delayCheckPoints': L['delay'], 'limitSameOrders': 3}
        if kind == 'Vip':
            comp.update({'customerType': 'Vip', 'isVip': True, 'delayCheckPoints': 0})
        if kind == 'Super':
            comp.update({'customerType': 'Super', 'delayCheckPoints': 6})
        group = [obj(name, template='order_counter', position=[x, 0, -4.1], components=[comp]),
                 pad(name + ' pad', [x, 0, -2.75], [2.2, 1.2], {'Normal': '#ffc93c', 'Vip': '#c77dff', 'Super': '#ff6b6b'}[kind], 'money')]
        if price is None:
            things.extend(group)
            continue
        place = name + ' place'
        # Until it is bought the front wall runs on where it will stand; the counter covers it then.
        things.append(obj(place, active=False, children=group))
        zones.append(zone(name + ' zone', prefix + name.replace(' ', '_'), [x, 0, -2.75], price, '#' + place, prev=['#' + first_zone],
                          orders=8 if kind == 'Vip' else 5, new=True, title={'Vip': 'VIP Counter', 'Super': 'Super Counter'}[kind], icon='hud/counter',
                          on_build=None))

    # Floor pieces: showcase, trash can, cash machine, decoration.
    things.append(obj('showcase', template='showcase', active=False, position=[6.2, 0, -1.2]))
    zones.append(zone('showcase zone', prefix + 'showcase', [6.2, 0, -0.4], 40 + 15 * n, '#showcase', prev=['#' + first_zone], new=True,
                      title='Showcase', icon='hud/showcase', on_build=['#showcase/BuildAnimation']))
    things.append(obj('trash can', template='trash_can', active=False, position=[-6.6, 0, 2.4]))
    zones.append(zone('trash zone', prefix + 'trash', [-5.7, 0, 2.4], 10 + 5 * n, '#trash can', prev=['#' + first_zone],
                      title='Trash Can', icon='hud/trash', on_build=['#trash can/BuildAnimation']))
    # The cash machine's sum grows with the level, as its prices do.
    things.append(obj('cash machine', template='cash_machine', active=False, position=[-6.6, 0, -0.9],
                      components=[{'type': 'ATM', 'giveMoneyCount': 50 + 10 * n}]))
    zones.append(zone('cash machine zone', prefix + 'cash_machine', [-5.7, 0, -0.9], 0, '#cash machine', prev=['#showcase zone'], ad=True,
                      title='Cash Machine', icon='hud/atm', on_build=['#cash machine/BuildAnimation']))
    plants = [(-6.7, -3.7), (6.7, -3.7), (-6.7, 7.9), (6.7, 7.9)]
    things.append(obj('plants', active=False, children=[
        obj('plant %d' % (i + 1), position=[x, 0, z],
            components=[shape('Cylinder', [0.6, 0.6, 0.6], L['trim'], [0, 0.3, 0]), box([0.6, 0.6, 0.6], [0, 0.3, 0]), {'type': 'BuildAnimation', 'buySoundId': 'build'}],
            children=[obj('leaves', components=[shape('Sphere', [0.9, 0.9, 0.9], '#2ec27e', [0, 0.95, 0])])]) for i, (x, z) in enumerate(plants)]))
    zones.append(zone('plants zone', prefix + 'plants', [6.3, 0, 2.0], 20 + 10 * n, '#plants', prev=['#trash zone'], orders=6,
                      title='Plants', icon='hud/plant', on_build=['#plants/plant %d/BuildAnimation' % (i + 1) for i in range(len(plants))]))

    # Workers wait by the back wall; their pad takes each hire in turn, dearer every time.
    wx, wz = -0.2, 7.7
    for i, price in enumerate(L['workers']):
        things.append(obj('worker %d' % (i + 1), template='worker', position=[6.9, 0, 5.2 + 0.75 * i], rotation=[0, -90, 0],
                          components=[{'type': 'Worker', 'workerIndex': i}]))
        zones.append(obj('worker pad %d' % (i + 1), template='build_zone', position=[6.4, 0, 3.9], scale=[0.6, 1, 0.6], components=[{
            'type': 'OpenBuild', 'id': prefix + 'worker_%d' % (i + 1), 'openDropCount': money(price), 'needOrdersCount': 3 + 5 * i,
            'prevOpenBuilds': ['#' + first_zone] if i == 0 else ['#worker pad %d' % i], 'rewardTitleText': 'New Worker',
            'OnInitBuild': [{'target': '#worker %d/Worker' % (i + 1), 'method': 'StartWork'}], 'rewardBuyIcon': 'hud/worker', 'isNewVisual': True}]))

    objs += [obj('idle points', position=[0, 0, -1.1], children=[obj('idle 1', position=[-2.4, 0, 0]), obj('idle 2', position=[2.0, 0, 0]), obj('idle 3', position=[-0.4, 0, 0.2])])]
    objs += [obj('level', components=[{
        'type': 'LevelController', 'moneyDrop': '@items/money', 'weightLimit': L['weight'], 'singleItemLimit': L['single'],
        'alreadyOpenRecipes': ['@recipes/' + r for r in L['already']],
        'openRecipes': [{'Recipe': '@recipes/' + r, 'OpenCount': c} for r, c in L['opens']],
        'nextLevelPrice': L['next_price'], 'ordersToShowNextLevelButton': L['orders_button'], 'needMoneyCoefficient': 1.5, 'isNeedBoosters': True,
        'idlePointsContainer': '#idle points', 'gameCameraObject': '#game camera', 'newTriggerCamera': '#zone camera',
        'showTriggerCameraDelay': 0.4, 'returnCameraDelay': 1.6, 'vaultManager': '@catalog/vault', 'nextLevelIcon': 'hud/shop'}]),
        obj('nav grid', components=[{'type': 'NavGrid', 'origin': [-11, -11.5], 'size': [22, 21], 'cellSize': 0.5, 'agentRadius': 0.35}])]
    objs += things + zones
    objs += [obj('player', position=[-0.5, 0, -0.8], template='player', components=[{'type': 'PlayerMoveController', 'produceUITipTemplate': '$produce_tip', 'soldItemsPlaceIcon': 'hud/counter'}]),
             obj('hud', template='hud'),
             obj('boosters', template='shop_boosters', components=[{'type': 'BoostersController', 'containerTimedBooster': '#hud/container/boosters/offers'}]),
             obj('produce screen', template='produce_screen'),
             obj('audio', template='audio'),
             obj('cover', template='cover', components=[{'type': 'CoverAnimation', 'playOnStart': '@cover/open'}])]
    return {'objects': objs}


def main():
    for name, o in PROPS.items():
        with open(os.path.join(CONTENT, 'templates', name + '.json'), 'w') as f:
            json.dump({'object': o}, f, indent=1)
            f.write('\n')
    for n in LEVELS:
        with open(os.path.join(CONTENT, 'scenes', 'Level %d.json' % n), 'w') as f:
            json.dump(level(n), f, indent=1)
            f.write('\n')


if __name__ == '__main__':
    main()
