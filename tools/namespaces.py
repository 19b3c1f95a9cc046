#!/usr/bin/env python3
"""Namespaces follow folders (docs/ARCHITECTURE.md, "Namespaces").

    python3 tools/namespaces.py            lists every file under src/ whose namespace is off the rule; exits 1 if any
    python3 tools/namespaces.py --apply    moves them: rewrites each file's namespace, the qualified names that
                                           point at a moved type, and adds the usings the rest of the tree needs

A type whose namespace the game's design fixes (tools/designed-types.txt) keeps it. After --apply:
dotnet build Forecourt.sln, then `dotnet format Forecourt.sln` drops the usings that turned out unneeded.
The script stops before writing anything when a new namespace would hide a type of the same name.
"""
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DECL = re.compile(r'^(?:\s*\[[^\]]*\]\s*)*(?:public |internal |file )?(?:static |sealed |abstract |partial |readonly |ref |unsafe )*'
                  r'(?:class|struct|enum|interface|record(?: struct| class)?)\s+(\w+)', re.M)
NAMESPACE = re.compile(r'^namespace\s+([\w.]+)\s*;\s*$', re.M)
EXTENSION = re.compile(r'public static [\w<>?,\[\] ]+ (\w+)(?:<[^>]*>)?\(this ')
FOLDER_NAMES = {'uianim': 'UiAnim', 'ui': 'UI'}
SKIP_DIRS = {'bin', 'obj'}


def pascal(folder):
    return FOLDER_NAMES.get(folder, folder[:1].upper() + folder[1:])


def cs_files(*tops):
    for top in tops:
        for root, dirs, files in os.walk(os.path.join(ROOT, top)):
            dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS)
            for f in sorted(files):
                if f.endswith('.cs'):
                    yield os.path.join(root, f)


def expected_namespace(rel):
    """The rule's namespace for a file of the project's own at rel (a path below the repository)."""
    parts = rel.split('/')[:-1]
    if parts[:2] == ['src', 'Engine']:
        return '.'.join(['Forecourt.Engine'] + [pascal(p) for p in parts[2:]])
    if parts[:2] == ['src', 'Sdk']:
        return '.'.join(['Forecourt.Sdk'] + [pascal(p) for p in parts[2:]])
    if parts[:2] == ['src', 'Desktop']:
        return 'Forecourt.Desktop'
    if parts[:2] == ['src', 'Game']:
        return '.'.join(['TorvexGame'] + [pascal(p) for p in parts[2:]]) if len(parts) > 2 else 'TorvexGame'
    return None


def main():
    apply = '--apply' in sys.argv[1:]
    with open(os.path.join(ROOT, 'tools', 'designed-types.txt')) as f:
        designed = {line.strip() for line in f if line.strip() and not line.startswith('#')}

    moves = []  # (path, old namespace or '', new namespace, [types])
    for path in cs_files('src'):
        rel = os.path.relpath(path, ROOT).replace(os.sep, '/')
        text = open(path, encoding='utf-8-sig').read()
        types = DECL.findall(text)
        if not types or all(t in designed for t in types):
            continue
        m = NAMESPACE.search(text)
        old = m.group(1) if m else ''
        new = expected_namespace(rel)
        if new and new != old:
            moves.append((path, old, new, types))

    for path, old, new, types in moves:
        print(f"{os.path.relpath(path, ROOT)}: {old or '(none)'} -> {new}")
    if not apply:
        print(f"{len(moves)} files off the rule" if moves else "every file follows the rule")
        return 1 if moves else 0

    moved = {}
    for path, old, new, types in moves:
        for t in types:
            moved[t] = (old, new)
    # A namespace that ends in the name of a type would hide that type inside its parent namespace.
    segments = {new.split('.')[-1] for _, _, new, _ in moves}
    hidden = sorted(t for t in moved if t in segments)
    if hidden:
        print("stopped: these types share their name with a new namespace; rename them first: " + ', '.join(hidden))
        return 2
    extensions = {}
    for path, old, new, types in moves:
        for name in EXTENSION.findall(open(path, encoding='utf-8-sig').read()):
            extensions.setdefault(name, set()).add(new)

    by_path = {p: (old, new) for p, old, new, _ in moves}
    # The namespaces that still hold types once the moves are done.
    remaining = {new for _, _, new, _ in moves}
    for path in cs_files('src'):
        if path not in by_path:
            m = NAMESPACE.search(open(path, encoding='utf-8-sig').read())
            if m:
                remaining.add(m.group(1))
    gone = {old for _, old, _, _ in moves if old and old not in remaining}
    changed = 0
    for path in cs_files('src', 'tests', 'bench'):
        original = open(path, encoding='utf-8-sig').read()
        text = original
        own = NAMESPACE.search(text)
        if path in by_path:
            old, new = by_path[path]
            if own:
                text = text[:own.start()] + f"namespace {new};" + text[own.end():]
            else:
                text = insert_namespace(text, new)
        own = NAMESPACE.search(text)
        own_ns = own.group(1) if own else ''
        # Qualified names that point at a moved type follow it, also those written from a sibling
        # namespace (Engine.Color inside Forecourt.Desktop).
        for t, (old, new) in moved.items():
            if not old:
                continue
            text = re.sub(rf'(?<![\w.]){re.escape(old)}\.{t}\b', f'{new}.{t}', text)
            first, _, rest = old.partition('.')
            if rest and own_ns.startswith(first + '.') and new.startswith(first + '.'):
                text = re.sub(rf'(?<![\w.]){re.escape(rest)}\.{t}\b', f'{new[len(first) + 1:]}.{t}', text)
        # Usings of namespaces that no longer hold anything go; the ones needed are added below.
        text = re.sub(r'^using\s+([\w.]+)\s*;[ \t]*\n', lambda m: '' if m.group(1) in gone else m.group(0), text, flags=re.M)
        words = set(re.findall(r'\b[A-Za-z_]\w*\b', text))
        # A moved type's new namespace is needed where the file saw its old one: global, used, or enclosing.
        seen = set(re.findall(r'^using\s+([\w.]+)\s*;', original, re.M))
        old_own = by_path[path][0] if path in by_path else own_ns
        def saw(ns):
            return ns == '' or ns in seen or old_own == ns or old_own.startswith(ns + '.')
        needed = {new for t, (old, new) in moved.items() if t in words and new != own_ns and saw(old)}
        # A file that leaves a namespace still sees the types it saw there without a using.
        if path in by_path and by_path[path][0] in remaining and not own_ns.startswith(by_path[path][0] + '.'):
            needed.add(by_path[path][0])
        for name, namespaces in extensions.items():
            if f'.{name}(' in text or f'.{name}<' in text:
                needed |= {n for n in namespaces if n != own_ns}
        present = set(re.findall(r'^using\s+([\w.]+)\s*;', text, re.M))
        needed -= present
        if needed:
            text = add_usings(text, sorted(needed))
        if text != original:
            with open(path, 'w', encoding='utf-8') as f:
                f.write(text)
            changed += 1
    print(f"{len(moves)} files moved, {changed} files written")
    return 0


def insert_namespace(text, namespace):
    """After the usings (or at the top), a file-scoped namespace line."""
    usings = list(re.finditer(r'^using\s+[\w.]+(?:\s*=\s*[\w.]+)?;[ \t]*$', text, re.M))
    at = usings[-1].end() if usings else 0
    head, tail = text[:at], text[at:].lstrip('\n')
    return (head + '\n\n' if head else '') + f"namespace {namespace};\n\n" + tail


def add_usings(text, namespaces):
    lines = ''.join(f"using {n};\n" for n in namespaces)
    usings = list(re.finditer(r'^using\s+[\w.]+(?:\s*=\s*[\w.]+)?;[ \t]*$', text, re.M))
    if usings:
        at = usings[-1].end()
        return text[:at] + '\n' + lines.rstrip('\n') + text[at:]
    return lines + ('\n' if not text.startswith('\n') else '') + text


if __name__ == '__main__':
    sys.exit(main())
