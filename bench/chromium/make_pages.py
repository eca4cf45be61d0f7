#!/usr/bin/env python3
"""Builds the sample guide's start page, an info page and a list page as a static web guide (same
pictures, texts, fonts and colours, laid out for a 540x960 window), for the side-by-side benchmark.

    make_pages.py OUT_DIR [CONTENT_DIR]

CONTENT_DIR defaults to the bundled sample content. Pictures and fonts are copied next to the pages.
"""
import html
import re
import shutil
import sys
import xml.etree.ElementTree as ET
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
FONTS = ROOT / "src/Cicerone.Platform/Fonts"

# Page documents turned into pages: (document, page type as the guide shows it).
PAGES = [("main", "main"), ("oldtown", "infoFinal"), ("sights", "list")]


def colour(theme, role):
    e = theme.find(role)
    r, g, b = (int(e.findtext(c)) for c in ("r", "g", "b"))
    return f"rgb({r},{g},{b})"


def bbcode(text):
    """The guide's rich text tags as HTML: [b] [i] [size=N] (canvas units, half at 540 wide) [color=#..]."""
    out = html.escape(text.strip())
    out = re.sub(r"\[b\]", "<b>", out); out = re.sub(r"\[/b\]", "</b>", out)
    out = re.sub(r"\[i\]", "<i>", out); out = re.sub(r"\[/i\]", "</i>", out)
    out = re.sub(r"\[size=(\d+)\]", lambda m: f'<span style="font-size:{int(m.group(1)) / 2:g}px">', out)
    out = re.sub(r"\[/size\]", "</span>", out)
    out = re.sub(r"\[color=(#[0-9A-Fa-f]{6,8})\]", r'<span style="color:\1">', out)
    out = re.sub(r"\[/color\]", "</span>", out)
    return out.replace("\n", "<br>")


class Site:
    def __init__(self, content: Path, out: Path):
        self.content, self.out = content, out
        settings = ET.parse(content / "data/settings.xml").getroot()
        theme = settings.find("theme")
        self.fg, self.bg, self.text = colour(theme, "foreground"), colour(theme, "background"), colour(theme, "text")

    def picture(self, path):
        """Copies a resource picture (path without extension) and returns its address in the site."""
        for ext in (".png", ".jpg", ".jpeg"):
            src = self.content / (path + ext)
            if src.is_file():
                dst = self.out / (path + ext)
                dst.parent.mkdir(parents=True, exist_ok=True)
                shutil.copyfile(src, dst)
                return path + ext
        raise SystemExit(f"make_pages: no picture {path} in {self.content}")

    def bar(self, doc, where):
        buttons = doc.findall(f"{where}/buttons/button")
        links = []
        for b in buttons:
            target = (b.findtext("data") or "").strip()
            href = f"{target}.html" if (self.out / f"{target}.html").exists() or target in [p for p, _ in PAGES] else "#"
            links.append(f'<a class="icon" href="{href}"><img src="{self.picture(b.findtext("icon").strip())}" alt=""></a>')
        return links

    def page(self, name, kind):
        doc = ET.parse(self.content / f"data/en/{name}.xml").getroot()
        title = html.escape(doc.findtext("header/title", "").strip())
        head = self.bar(doc, "header")
        left, right = (head + ["", ""])[:2]
        body = getattr(self, "body_" + kind.lower())(doc.find("body"))
        foot = "".join(self.bar(doc, "footer"))
        return f"""<!doctype html>
<html lang="en"><head><meta charset="utf-8"><title>{title}</title>
<meta name="viewport" content="width=device-width">
<style>
@font-face {{ font-family: "Noto Sans"; src: url(fonts/NotoSans-Regular.ttf); font-weight: 400; font-style: normal; }}
@font-face {{ font-family: "Noto Sans"; src: url(fonts/NotoSans-Bold.ttf); font-weight: 700; font-style: normal; }}
@font-face {{ font-family: "Noto Sans"; src: url(fonts/NotoSans-Italic.ttf); font-weight: 400; font-style: italic; }}
html, body {{ margin: 0; height: 100%; background: {self.bg}; color: {self.text}; font: 17px/1.9 "Noto Sans"; overflow: hidden; }}
header, footer {{ position: fixed; left: 0; right: 0; background: {self.fg}; display: flex; align-items: center; z-index: 2; }}
header {{ top: 0; height: 80px; box-shadow: 0 4px 8px rgba(0,0,0,.18); }}
header h1 {{ flex: 1; text-align: center; color: #fff; font-size: 28px; margin: 0; }}
footer {{ bottom: 0; height: 76px; justify-content: space-around; box-shadow: 0 -4px 8px rgba(0,0,0,.14); }}
.icon img {{ width: 32px; height: 32px; display: block; }}
header .icon {{ padding: 0 26px; }}
main {{ position: absolute; top: 80px; bottom: 76px; left: 0; right: 0; overflow-y: auto; }}
.group {{ margin: 16px 20px; padding: 12px; background: #e9e4d8; border-radius: 18px; display: grid; grid-template-columns: repeat(3, 1fr); gap: 12px; }}
.tile {{ background: #fff; border-radius: 12px; padding: 8px; text-align: center; text-decoration: none; color: inherit; font-weight: 700; line-height: 1.3; }}
.tile img {{ width: 100%; aspect-ratio: 135 / 106; object-fit: cover; display: block; margin-bottom: 10px; }}
.slider img {{ width: 100%; height: 304px; object-fit: cover; display: block; }}
.para {{ padding: 0 24px; }} .para img {{ width: 100%; border-radius: 4px; display: block; }}
.para .caption {{ font-size: 14px; text-align: center; margin: 4px 0 18px; }}
.hero img {{ width: 100%; height: 240px; object-fit: cover; display: block; }}
.row {{ display: flex; align-items: center; gap: 16px; padding: 10px 20px; border-bottom: 1px solid #e2ddd2; text-decoration: none; color: inherit; }}
.row img {{ width: 84px; height: 84px; object-fit: cover; border-radius: 8px; }}
.row b {{ display: block; }} .row span {{ font-size: 14px; line-height: 1.4; }}
</style></head>
<body><header>{left}<h1>{title}</h1>{right}</header>
<main>{body}</main>
<footer>{foot}</footer></body></html>
"""

    def body_main(self, body):
        groups = []
        for g in body.findall("tiles/tilegroup"):
            tiles = []
            for t in g.findall("tile"):
                data = (t.findtext("data") or "").strip()
                href = f"{data}.html" if data in [p for p, _ in PAGES] else "#"
                tiles.append(f'<a class="tile" href="{href}"><img src="{self.picture(t.findtext("icon").strip())}" alt="">'
                             f'{html.escape(t.findtext("text", "").strip())}</a>')
            groups.append(f'<div class="group">{"".join(tiles)}</div>')
        return "".join(groups)

    def body_infofinal(self, body):
        first = body.find("images/image/icon")
        parts = [f'<div class="slider"><img src="{self.picture(first.text.strip())}" alt=""></div>'] if first is not None else []
        for p in body.findall("pList/p"):
            parts.append(f'<div class="para"><p>{bbcode(p.findtext("text", ""))}</p>')
            img = p.find("image")
            if img is not None:
                parts.append(f'<img src="{self.picture(img.findtext("icon").strip())}" alt="">'
                             f'<div class="caption">{html.escape(img.findtext("description", "").strip())}</div>')
            parts.append("</div>")
        return "".join(parts)

    def body_list(self, body):
        parts = []
        hero = body.findtext("image")
        if hero:
            parts.append(f'<div class="hero"><img src="{self.picture(hero.strip())}" alt=""></div>')
        for item in body.findall("list/listItem"):
            name, _, sub = item.findtext("text", "").partition("~")
            parts.append(f'<a class="row" href="#"><img src="{self.picture(item.findtext("image").strip())}" alt="">'
                         f'<div><b>{html.escape(name)}</b><span>{html.escape(sub)}</span></div></a>')
        return "".join(parts)


def main():
    if len(sys.argv) < 2:
        raise SystemExit(__doc__)
    out = Path(sys.argv[1]).resolve()
    content = Path(sys.argv[2]).resolve() if len(sys.argv) > 2 else ROOT / "src/Cicerone/resources"
    out.mkdir(parents=True, exist_ok=True)
    (out / "fonts").mkdir(exist_ok=True)
    for f in ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf"):
        shutil.copyfile(FONTS / f, out / "fonts" / f)
    site = Site(content, out)
    for name, kind in PAGES:
        (out / f"{name}.html").write_text(site.page(name, kind), encoding="utf-8")
        print(out / f"{name}.html")


if __name__ == "__main__":
    main()
