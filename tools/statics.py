#!/usr/bin/env python3
# Lists the publicly settable statics of src/ at a git revision (default HEAD): public static fields
# that are neither const nor readonly, and public static properties with a public setter.
# Usage: tools/statics.py [REVISION]
import re, subprocess, sys
rev = sys.argv[1] if len(sys.argv) > 1 else 'HEAD'
files = subprocess.run(['git', 'ls-tree', '-r', '--name-only', rev, 'src'], capture_output=True, text=True).stdout.split()
skip = r'(?!readonly|const|event|extern|partial|class|unsafe|bool operator|delegate\*)'
auto = re.compile(r'^\s*public static ' + skip + r'.*\s[A-Za-z_]\w*\s*\{\s*get;\s*set;\s*\}')
block = re.compile(r'^\s*public static ' + skip + r'[^=;(]*\s[A-Za-z_]\w*\s*$')
field = re.compile(r'^\s*public static ' + skip + r'([\w.<>\[\],? ]|\([^)]*\))+?\s[A-Za-z_]\w*\s*(=(?!>)[^;]*)?;\s*(//.*)?$')
for f in files:
    if not f.endswith('.cs'): continue
    lines = subprocess.run(['git', 'show', f'{rev}:{f}'], capture_output=True, text=True).stdout.split('\n')
    for n, line in enumerate(lines):
        hit = auto.search(line) or field.search(line)
        if not hit and block.search(line) and n + 1 < len(lines) and lines[n + 1].strip() == '{':
            body = []
            for l in lines[n + 2:n + 12]:
                if l.strip() == '}': break
                body.append(l.strip())
            hit = any(re.match(r'^set\b', b) for b in body)
        if hit: print(f'{f}:{n + 1}: {line.strip()}')
