#!/usr/bin/env python3
"""Writes the bundled guide's page documents in another language from the English ones and a table
of translations: tools/translations/LANG.json maps every English text of data/en/ to its
translation. Texts are the contents of the elements visitors read (titles, labels, texts,
descriptions, names, addresses, ...); clips named "audio/en/..." become "audio/LANG/...".

    tools/translations/apply.py LANG            writes src/Cicerone/resources/data/LANG/
    tools/translations/apply.py --strings       prints the English texts as a JSON table to fill in

A text missing from the table is an error (the language must be complete)."""
import glob, json, os, re, sys
import xml.etree.ElementTree as ET

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
DATA = os.path.join(ROOT, "src", "Cicerone", "resources", "data")
TAGS = {"label", "description", "text", "title", "address", "name", "content", "toast",
        "titletext", "buttontext", "uppertext", "lowertext"}
PATTERN = re.compile(r"<(%s)>([^<]*)</\1>" % "|".join(sorted(TAGS)))


def readable(value):
    v = value.strip()
    return bool(v) and not (("/" in v) and " " not in v)


def unescape(s):
    return s.replace("&lt;", "<").replace("&gt;", ">").replace("&quot;", '"').replace("&apos;", "'").replace("&amp;", "&")


def escape(s):
    return s.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")


def english():
    for path in sorted(glob.glob(os.path.join(DATA, "en", "*.xml"))):
        with open(path, encoding="utf-8") as f:
            yield path, f.read()


def main():
    if sys.argv[1:] == ["--strings"]:
        seen = {}
        for _, text in english():
            for m in PATTERN.finditer(text):
                if readable(m.group(2)):
                    seen.setdefault(unescape(m.group(2)), "")
        print(json.dumps(seen, ensure_ascii=False, indent=1))
        return
    lang = sys.argv[1]
    with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), lang + ".json"), encoding="utf-8") as f:
        table = json.load(f)
    out = os.path.join(DATA, lang)
    os.makedirs(out, exist_ok=True)
    missing = set()
    for path, text in english():
        def swap(m):
            value = unescape(m.group(2))
            if not readable(value):
                return m.group(0)
            if value not in table or not table[value]:
                missing.add(value)
                return m.group(0)
            return f"<{m.group(1)}>{escape(table[value])}</{m.group(1)}>"
        result = PATTERN.sub(swap, text).replace("audio/en/", f"audio/{lang}/")
        ET.fromstring(result.encode("utf-8"))  # still well formed
        with open(os.path.join(out, os.path.basename(path)), "w", encoding="utf-8") as f:
            f.write(result)
    if missing:
        sys.exit("untranslated:\n" + "\n".join(sorted(missing)))


if __name__ == "__main__":
    main()
