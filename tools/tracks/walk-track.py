#!/usr/bin/env python3
"""Writes a recorded walk (GPX 1.1) through the stops of a tour document, along the content's
walking paths: from each stop to the next by the shortest way over maps/paths.geojson, at walking
pace (1.3 m/s, one point every few seconds), pausing at each stop with a receiver's jitter of a few
metres. Replay it with --location track:FILE@SPEED to follow the tour without leaving the desk.

Usage: tools/tracks/walk-track.py TOUR_DOCUMENT PATHS_GEOJSON OUTPUT_GPX
"""
import heapq, json, math, random, sys, xml.etree.ElementTree as ET
from datetime import datetime, timedelta, timezone

tour, paths, out = sys.argv[1:4]
random.seed(7)
R = 6371008.8
def dist(a, b):
    la1, lo1, la2, lo2 = map(math.radians, (a[0], a[1], b[0], b[1]))
    h = math.sin((la2 - la1) / 2) ** 2 + math.cos(la1) * math.cos(la2) * math.sin((lo2 - lo1) / 2) ** 2
    return 2 * R * math.asin(math.sqrt(h))

graph = {}
for f in json.load(open(paths))['features']:
    if f['geometry']['type'] != 'LineString': continue
    pts = [(round(c[1], 7), round(c[0], 7)) for c in f['geometry']['coordinates']]
    for a, b in zip(pts, pts[1:]):
        d = dist(a, b)
        graph.setdefault(a, []).append((b, d)); graph.setdefault(b, []).append((a, d))
nodes = list(graph)
def nearest(p): return min(nodes, key=lambda n: dist(n, p))
def shortest(a, b):
    best, via, q = {a: 0}, {}, [(0, a)]
    while q:
        d, u = heapq.heappop(q)
        if u == b: break
        if d > best[u]: continue
        for v, w in graph[u]:
            if d + w < best.get(v, 1e18): best[v] = d + w; via[v] = u; heapq.heappush(q, (d + w, v))
    way = [b]
    while way[-1] != a: way.append(via[way[-1]])
    return way[::-1]

stops = [(float(s.findtext('latitude')), float(s.findtext('longitude'))) for s in ET.parse(tour).getroot().iter('stop') if s.findtext('latitude')]
route = [stops[0]]
for a, b in zip(stops, stops[1:]):
    route += shortest(nearest(a), nearest(b)) + [b]

t = datetime(2026, 5, 16, 9, 0, 0, tzinfo=timezone.utc)
points = []
def jitter(p, m):
    return (p[0] + random.uniform(-m, m) / 111195, p[1] + random.uniform(-m, m) / (111195 * math.cos(math.radians(p[0]))))
for i, (a, b) in enumerate(zip(route, route[1:])):
    if a in stops:   # standing at the stop for a minute
        for _ in range(12): t += timedelta(seconds=5); points.append((jitter(a, 6), t))
    n = max(1, int(dist(a, b) / (1.3 * 5)))
    for k in range(n):
        f = k / n
        t += timedelta(seconds=5)
        points.append(((a[0] + (b[0] - a[0]) * f, a[1] + (b[1] - a[1]) * f), t))
for _ in range(12): t += timedelta(seconds=5); points.append((jitter(stops[-1], 6), t))

with open(out, 'w') as o:
    o.write('<?xml version="1.0" encoding="UTF-8"?>\n<gpx version="1.1" creator="tools/tracks/walk-track.py" xmlns="http://www.topografix.com/GPX/1/1">\n<trk><name>%s</name><trkseg>\n' % tour.split('/')[-1])
    for (la, lo), tt in points:
        o.write('<trkpt lat="%.7f" lon="%.7f"><time>%s</time></trkpt>\n' % (la, lo, tt.strftime('%Y-%m-%dT%H:%M:%SZ')))
    o.write('</trkseg></trk>\n</gpx>\n')
print(f'{out}: {len(points)} points, {(points[-1][1] - points[0][1]).total_seconds() / 60:.0f} min, {sum(dist(a, b) for a, b in zip(route, route[1:])) / 1000:.2f} km')
