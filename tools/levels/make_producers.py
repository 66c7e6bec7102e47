#!/usr/bin/env python3
"""Writes the raw producer templates of the later levels (potato patch, strawberry bush, milk stand,
flour bin) from templates/producer_raw.json: the same working parts (output crate, progress arc, the
spot the cook stands on), a look of their own. Run it again after changing producer_raw.json."""
import json, os, copy

HERE = os.path.dirname(os.path.abspath(__file__))
TEMPLATES = os.path.join(HERE, '..', '..', 'content', 'templates')

# name, item, canopy colour, fruit colour, leaf colour, trunk colour, soil colour, canopy size, trunk height, speed
PRODUCERS = [
    ('potato patch', 'potato', '#6aa84f', '#c8995a', '#8bc34a', '#7a5230', '#8d6e63', [1.7, 0.7, 1.7], 0.35, 1.7, 10),
    ('strawberry bush', 'strawberry', '#43a047', '#e53950', '#66bb6a', '#6d4c41', '#a1887f', [1.6, 1.0, 1.6], 0.5, 1.6, 8),
    ('milk stand', 'milk', '#ffffff', '#64b5f6', '#e3f2fd', '#5d8fc9', '#90a4ae', [1.3, 1.3, 1.3], 1.0, 1.6, 8),
    ('flour bin', 'dough', '#f3e0c0', '#fff8e7', '#e8c48f', '#b07b46', '#a1887f', [1.4, 1.0, 1.4], 0.7, 1.5, 8),
]


def main():
    with open(os.path.join(TEMPLATES, 'producer_raw.json')) as f:
        base = f.read()
    for name, item, canopy, fruit, leaf, trunk, soil, size, trunk_h, delay, capacity in PRODUCERS:
        text = base.replace('#orange tree', '#' + name).replace('"orange tree"', json.dumps(name))
        obj = json.loads(text)['object']
        build = next(c for c in obj['components'] if c['type'] == 'DropProcessingBuild')
        build['id'] = name.replace(' ', '_')
        build['output'] = '@items/' + item
        build['baseProcessingDelay'] = delay
        build['baseCapacity'] = capacity
        body = next(c for c in obj['children'] if c['name'] == 'body')
        for part in body['children']:
            shape = next((c for c in part.get('components', []) if c['type'] == 'ShapeRenderer'), None)
            if part['name'] == 'trunk':
                shape['Color'] = trunk
                shape['Size'] = [0.3 if item != 'milk' else 1.0, trunk_h, 0.3 if item != 'milk' else 1.0]
                shape['Offset'] = [0, trunk_h / 2, 0]
                if item in ('milk', 'dough'):
                    shape['Kind'] = 'Cylinder'
            elif part['name'] == 'soil':
                shape['Color'] = soil
            elif part['name'] == 'canopy':
                part['position'] = [0, trunk_h + size[1] / 2, 0]
                shape['Color'] = canopy
                shape['Size'] = size
                if item in ('milk', 'dough'):
                    shape['Kind'] = 'Cylinder'
                for bit in part.get('children', []):
                    s = next(c for c in bit['components'] if c['type'] == 'ShapeRenderer')
                    if bit['name'].startswith('orange'):
                        bit['name'] = bit['name'].replace('orange', item)
                        s['Color'] = fruit
                        if item == 'potato':
                            s['Size'] = [0.3, 0.22, 0.24]
                            p = bit['position']
                            bit['position'] = [p[0] * 1.3, -0.2, p[2] * 1.3]
                        if item == 'milk':
                            s['Kind'] = 'Cube'
                            s['Size'] = [0.2, 0.3, 0.2]
                            p = bit['position']
                            bit['position'] = [p[0], 0.25, p[2] * 1.2]
                        if item == 'dough':
                            s['Size'] = [0.3, 0.16, 0.3]
                            p = bit['position']
                            bit['position'] = [p[0], 0.5, p[2] * 0.6]
                    else:
                        s['Color'] = leaf
                        if item in ('milk', 'dough'):
                            s['Kind'] = 'Cylinder'
                            s['Size'] = [size[0] * 1.08, 0.14, size[2] * 1.08]
                            bit['position'] = [0, size[1] / 2, 0]
                        if item == 'potato':
                            s['Size'] = [0.7, 0.5, 0.7]
                            bit['position'] = [0, 0.4, 0]
        # The picture over the crate: the item it grows.
        file = name.replace(' ', '_')
        with open(os.path.join(TEMPLATES, 'producer_' + file + '.json'), 'w') as f:
            json.dump({'object': obj}, f, indent=2)
            f.write('\n')


if __name__ == '__main__':
    main()
