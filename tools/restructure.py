#!/usr/bin/env python3
"""Puts every source file in the namespace of its folder and adds the `using` lines that follows.

The layout rule: an engine folder `src/Engine/<Folder>/...` is the namespace
`LiveWallpaper.Engine.<Folder>`, except Core, which is `LiveWallpaper.Engine` itself (the hub every
layer stands on); a Wallpaper folder `src/Wallpaper/<Folder>/...` is `LiveWallpaper.<Folder>`
(Simulation/Pond keeps its own `LiveWallpaper.Simulation.Pond`); an App folder is
`LiveWallpaper.App.<Folder>`; Engine.Desktop stays one namespace. Sub-folders belong to their layer's namespace.

The steps, each safe to run again on a tree that already has them:
1. move the files listed in MOVES (git mv), for those that are not yet there;
2. rewrite each file's `namespace` line from its folder;
3. rewrite fully qualified names of types whose namespace changed;
4. add the `using` lines each file needs, found from a symbol index of the declared types and
   extension methods, then build and mend what the compiler still reports (missing names,
   ambiguous names) until the solution builds, and let `dotnet format` order the using blocks.

Run from the repository root: `tools/restructure.py` (add `--no-build` to skip step 4's build loop).
"""
from __future__ import annotations

import os
import re
import subprocess
import sys
from collections import defaultdict
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent

# Files that change folder: (from, to), relative to the repository root. A folder moves whole.
MOVES: list[tuple[str, str]] = [
    # the immediate-mode interface's folder takes the layer's name, so that its `Immediate` entry
    # type does not share its name with its namespace
    ("src/Engine/Immediate", "src/Engine/Gui"),
    # geometry is mathematics: used by physics, rendering and the UI alike
    ("src/Engine/Physics/Bounds.cs", "src/Engine/Mathematics/Bounds.cs"),
    ("src/Engine/Physics/Ray.cs", "src/Engine/Mathematics/Ray.cs"),
    ("src/Engine/UI/RectF.cs", "src/Engine/Mathematics/RectF.cs"),
    # what a camera gives the layers above it (UI, physics' pointer rays) is the renderer's
    ("src/Engine/UI/IScreenCamera.cs", "src/Engine/Rendering/IScreenCamera.cs"),
    # the engine options and the frame own the quality levels
    ("src/Engine/Rendering/QualityLevels.cs", "src/Engine/Core/QualityLevels.cs"),
    # the build-time JSON metadata names asset kinds of several layers (animation, rendering)
    ("src/Engine/Assets/EngineJsonContext.cs", "src/Engine/Core/EngineJsonContext.cs"),
    # the decoders hold packages to the limits, below the package reader
    ("src/Engine/Scenes/Packages/PackageLimits.cs", "src/Engine/Assets/PackageLimits.cs"),
    # the scene file parser's parts under its own name
    ("src/Engine/Scenes/SceneFiles/SceneFileReader.Events.cs", "src/Engine/Scenes/SceneFiles/SceneFileParser.Events.cs"),
    ("src/Engine/Scenes/SceneFiles/SceneFileReader.Materials.cs", "src/Engine/Scenes/SceneFiles/SceneFileParser.Materials.cs"),
    ("src/Engine/Scenes/SceneFiles/SceneFileReader.Values.cs", "src/Engine/Scenes/SceneFiles/SceneFileParser.Values.cs"),
    # the desktop renderer's parts in one folder
    ("src/Engine.Desktop/Particles/DesktopRenderer.Particles.cs", "src/Engine.Desktop/Rendering/DesktopRenderer.Particles.cs"),
    # Wallpaper: Input below Host below Themes
    ("src/Wallpaper/Host/AndroidFeature.cs", "src/Wallpaper/Input/AndroidFeature.cs"),
    ("src/Wallpaper/Host/Debug/TestRotateFromToDir.cs", "src/Wallpaper/Themes/Clocks/TestRotateFromToDir.cs"),
    ("src/Wallpaper/Input/Overlay/RippleController.cs", "src/Wallpaper/Themes/Controllers/RippleController.cs"),
    ("src/Wallpaper/Input/Motion/GyroDisplacement.cs", "src/Wallpaper/Themes/Scenery/GyroDisplacement.cs"),
    # App: the host command names are the vocabulary of the command lines the scripts parse
    ("src/App/Host/HostCommandNames.cs", "src/App/Scripting/HostCommandNames.cs"),
]

SOURCE_DIRS = ["src", "tests", "bench", "tools"]


def sources() -> list[Path]:
    out = []
    for d in SOURCE_DIRS:
        for p in (ROOT / d).rglob("*.cs"):
            rel = p.relative_to(ROOT).parts
            if "bin" in rel or "obj" in rel:
                continue
            out.append(p)
    return sorted(out)


def git(*args: str) -> None:
    subprocess.run(["git", *args], cwd=ROOT, check=True)


def move_files() -> None:
    for src, dst in MOVES:
        s, d = ROOT / src, ROOT / dst
        if s.exists() and not d.exists():
            d.parent.mkdir(parents=True, exist_ok=True)
            git("mv", src, dst)
            print(f"moved {src} -> {dst}")
        elif s.is_dir() and d.is_dir():
            for f in sorted(s.rglob("*")):
                if f.is_file() and "bin" not in f.parts and "obj" not in f.parts:
                    target = d / f.relative_to(s)
                    if not target.exists():
                        target.parent.mkdir(parents=True, exist_ok=True)
                        git("mv", str(f.relative_to(ROOT)), str(target.relative_to(ROOT)))
                        print(f"moved {f.relative_to(ROOT)} -> {target.relative_to(ROOT)}")
        # remove folders left empty
        if s.suffix == ".cs":
            s = s.parent
        if s.is_dir() and not any(p.is_file() for p in s.rglob("*")):
            for p in sorted(s.rglob("*"), reverse=True):
                p.rmdir()
            s.rmdir()


def folder_namespace(path: Path) -> str | None:
    """The namespace a source file in src/ belongs to, or None to keep its own."""
    rel = path.relative_to(ROOT).parts
    if len(rel) < 3 or rel[0] != "src":
        return None
    assembly = rel[1]
    folders = rel[2:-1]
    if assembly == "Engine":
        if not folders or folders[0] == "Core":
            return "LiveWallpaper.Engine"
        return "LiveWallpaper.Engine." + folders[0]
    if assembly == "Wallpaper":
        if not folders:
            return "LiveWallpaper"
        if folders[:2] == ("Simulation", "Pond"):
            return "LiveWallpaper.Simulation.Pond"
        return "LiveWallpaper." + folders[0]
    if assembly == "App":
        return "LiveWallpaper.App" + ("." + folders[0] if folders else "")
    return None


NS_LINE = re.compile(r"^namespace\s+([A-Za-z_][\w.]*)\s*;", re.M)


def file_namespace(text: str) -> str:
    m = NS_LINE.search(text)
    return m.group(1) if m else ""


def rewrite_namespaces() -> None:
    for p in sources():
        ns = folder_namespace(p)
        if ns is None:
            continue
        text = p.read_text(encoding="utf-8")
        m = NS_LINE.search(text)
        # namespaces that are part of the scene data's own vocabulary (not LiveWallpaper.*) stay
        if not m or not m.group(1).startswith("LiveWallpaper") or m.group(1) == ns:
            continue
        text = text[: m.start(1)] + ns + text[m.end(1):]
        p.write_text(text, encoding="utf-8")


# ---- a small C# lexer: identifiers outside comments and string text ------------------------------

def code_tokens(text: str) -> list[tuple[str, bool]]:
    """Identifiers in code, each with whether a '.' comes right before it (member access)."""
    out: list[tuple[str, bool]] = []
    code = strip_text(text)
    for m in re.finditer(r"(\.\s*)?(@?[A-Za-z_]\w*)", code):
        out.append((m.group(2).lstrip("@"), m.group(1) is not None))
    return out


def strip_text(text: str) -> str:
    """The text with comments, string and character literals blanked; interpolation holes kept."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
            continue
        if text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
            out.append(" ")
            continue
        m = re.match(r'(\$+)?(@)?(\$+)?("""+|")', text[i:])
        if m and (i == 0 or not (text[i - 1].isalnum() or text[i - 1] == "_")):
            dollars = len(m.group(1) or m.group(3) or "")
            verbatim = m.group(2) is not None
            quote = m.group(4)
            i += m.end()
            i = skip_string(text, i, quote, dollars, verbatim, out)
            out.append(' "" ')
            continue
        if c == "'":
            m = re.match(r"'(\\.[^']*|[^'\\])'", text[i:])
            if m:
                i += m.end()
                out.append(" ' ' ")
                continue
        out.append(c)
        i += 1
    return "".join(out)


def skip_string(text: str, i: int, quote: str, dollars: int, verbatim: bool, out: list[str]) -> int:
    n = len(text)
    raw = len(quote) >= 3
    open_brace = "{" * max(dollars, 1)
    while i < n:
        if raw and text.startswith(quote, i):
            return i + len(quote)
        if not raw:
            if verbatim and text.startswith('""', i):
                i += 2
                continue
            if not verbatim and text[i] == "\\":
                i += 2
                continue
            if text[i] == '"':
                return i + 1
        if dollars and text.startswith(open_brace, i) and not (not raw and text.startswith("{{", i)):
            i += len(open_brace)
            depth = 1
            start = i
            while i < n and depth:
                ch = text[i]
                if ch == "{":
                    depth += 1
                elif ch == "}":
                    depth -= 1
                elif ch == '"':
                    # a nested string inside the hole
                    m = re.match(r'(\$+)?(@)?("""+|")', text[i:])
                    inner_d = len(m.group(1) or "") if m else 0
                    i += m.end() if m else 1
                    i = skip_string(text, i, m.group(3) if m else '"', inner_d, bool(m and m.group(2)), out)
                    continue
                i += 1
            out.append(" " + strip_text(text[start:i - 1]) + " ")
            continue
        if not dollars and not raw and not verbatim and text[i] == "\n":
            return i
        i += 1
    return i


# ---- the symbol index -----------------------------------------------------------------------------

TYPE_DECL = re.compile(
    r"^(?:\[[^\n]*\]\s*)*(?:(?:public|internal|static|sealed|abstract|partial|readonly|ref|unsafe|file|new)\s+)*"
    r"(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?)\s+([A-Za-z_]\w*)",
    re.M,
)
DELEGATE_DECL = re.compile(r"^(?:(?:public|internal)\s+)?delegate\s+[^;(]*?\s([A-Za-z_]\w*)\s*(?:<[^>]*>)?\s*\(", re.M)
EXTENSION = re.compile(r"\bstatic\s+[^;={}()]*?\s([A-Za-z_]\w*)\s*(?:<[^>]*>)?\s*\(\s*this\s", re.M)
EXTENSION_BLOCK = re.compile(r"^\s+extension\s*(?:<[^>]*>)?\s*\(", re.M)


def project_of(path: Path) -> Path | None:
    for d in path.parents:
        found = sorted(d.glob("*.csproj"))
        if found:
            return found[0].resolve()
        if d == ROOT:
            return None
    return None


def references(project: Path | None, seen: set[Path] | None = None) -> set[Path]:
    """The project and every project it references, directly or not."""
    seen = set() if seen is None else seen
    if project is None or project in seen:
        return seen
    seen.add(project)
    for m in re.finditer(r'ProjectReference\s+Include="([^"]+)"', project.read_text(encoding="utf-8")):
        references((project.parent / m.group(1).replace("\\", "/")).resolve(), seen)
    return seen


class Index:
    def __init__(self) -> None:
        self.types: dict[str, set[str]] = defaultdict(set)
        self.extensions: dict[str, set[str]] = defaultdict(set)
        self.namespaces: set[str] = set()
        self.project: dict[str, Path] = {}
        for p in sources():
            rel = p.relative_to(ROOT).parts
            if rel[0] != "src":
                continue
            text = p.read_text(encoding="utf-8")
            ns = file_namespace(text)
            if not ns:
                continue
            self.namespaces.add(ns)
            self.project[ns] = project_of(p)
            for m in TYPE_DECL.finditer(text):
                self.types[m.group(1)].add(ns)
            for m in DELEGATE_DECL.finditer(text):
                self.types[m.group(1)].add(ns)
            for m in EXTENSION.finditer(text):
                self.extensions[m.group(1)].add(ns)
        # a namespace's parts are namespaces too
        for ns in list(self.namespaces):
            parts = ns.split(".")
            for k in range(1, len(parts)):
                self.namespaces.add(".".join(parts[:k]))


def reachable(index: Index, cands: set[str] | None, path: Path) -> set[str]:
    """The candidates a file's project can see."""
    refs = references(project_of(path))
    return {ns for ns in cands or () if index.project.get(ns) in refs}


def visible(ns: str, file_ns: str, usings: set[str]) -> bool:
    return ns in usings or file_ns == ns or file_ns.startswith(ns + ".")


USING_LINE = re.compile(r"^using\s+(?!static\b)([A-Za-z_][\w.]*)\s*;\s*$", re.M)
ALIAS_LINE = re.compile(r"^using\s+(\w+)\s*=\s*([\w.<>, ]+)\s*;\s*$", re.M)


def add_usings(path: Path, wanted: set[str], aliases: dict[str, str] | None = None) -> bool:
    text = path.read_text(encoding="utf-8")
    have = set(USING_LINE.findall(text))
    have_alias = {m.group(1) for m in ALIAS_LINE.finditer(text)}
    new = sorted(w for w in wanted if w not in have)
    new_alias = {k: v for k, v in (aliases or {}).items() if k not in have_alias}
    if not new and not new_alias:
        return False
    lines = text.split("\n")
    # the using block: leading using lines (and blank lines between them) before the namespace line
    ns_at = next((i for i, l in enumerate(lines) if l.startswith("namespace ")), 0)
    using_at = [i for i, l in enumerate(lines[:ns_at]) if l.startswith("using ") and not l.startswith("using (")]
    plain = [i for i in using_at if USING_LINE.match(lines[i]) and not lines[i].startswith("using static")]
    add = [f"using {n};" for n in new] + [f"using {k} = {v};" for k, v in sorted(new_alias.items())]
    if not using_at:
        # before the namespace line, after any leading comment
        lines[ns_at:ns_at] = add + [""]
    else:
        # keep the block's order: System first, then by name
        block = [lines[i] for i in plain]
        merged = block + [a for a in add if USING_LINE.match(a)]

        def key(l: str) -> tuple[int, str]:
            name = USING_LINE.match(l).group(1)
            return (0 if name == "System" or name.startswith("System.") else 1, name.lower())

        if plain and plain == list(range(plain[0], plain[0] + len(plain))) and block == sorted(block, key=key):
            merged.sort(key=key)
            lines[plain[0]:plain[0] + len(plain)] = merged
            shift = len(merged) - len(plain)
            last = max(using_at) + shift
        else:
            last = max(using_at)
            lines[last + 1:last + 1] = [a for a in add if USING_LINE.match(a)]
            last += len([a for a in add if USING_LINE.match(a)])
        alias_lines = [a for a in add if not USING_LINE.match(a)]
        if alias_lines:
            lines[last + 1:last + 1] = alias_lines
    path.write_text("\n".join(lines), encoding="utf-8")
    return True


def scan_usings(index: Index) -> None:
    for p in sources():
        text = p.read_text(encoding="utf-8")
        file_ns = file_namespace(text)
        usings = set(USING_LINE.findall(text))
        aliases = {m.group(1) for m in ALIAS_LINE.finditer(text)}
        declared = set(TYPE_DECL.findall(text))
        wanted: set[str] = set()
        for name, dotted in code_tokens(text):
            if name in aliases or name in declared:
                continue
            if dotted:
                cands = index.extensions.get(name)
            else:
                cands = index.types.get(name)
            cands = reachable(index, cands, p)
            if not cands or any(visible(ns, file_ns, usings) for ns in cands):
                continue
            if len(cands) == 1:
                wanted |= cands
        if add_usings(p, wanted):
            print(f"usings {p.relative_to(ROOT)}: {', '.join(sorted(wanted - usings))}")


def rewrite_qualified(index: Index) -> None:
    """`LiveWallpaper.Engine.Texture` and the like, written out in full, follow their type."""
    roots = ["LiveWallpaper.Engine", "LiveWallpaper.Host", "LiveWallpaper.Input", "LiveWallpaper.Themes",
             "LiveWallpaper.Simulation"]
    pattern = re.compile(r"\b(" + "|".join(re.escape(r) for r in roots) + r")\.([A-Za-z_]\w*)\b")
    for p in sources():
        text = p.read_text(encoding="utf-8")

        def repl(m: re.Match[str]) -> str:
            root, name = m.group(1), m.group(2)
            if f"{root}.{name}" in index.namespaces:
                return m.group(0)
            cands = index.types.get(name, set())
            if root in cands or len(cands) != 1:
                return m.group(0)
            (ns,) = cands
            return f"{ns}.{name}"

        new = pattern.sub(repl, text)
        if new != text:
            p.write_text(new, encoding="utf-8")
            print(f"qualified names {p.relative_to(ROOT)}")


# ---- the build loop -------------------------------------------------------------------------------

ERROR = re.compile(r"^(?P<file>/[^(]+)\((?P<line>\d+),\d+\): error (?P<code>CS\d+): (?P<msg>.*?)(?: \[[^\]]*\])?$", re.M)


def build() -> list[re.Match[str]]:
    r = subprocess.run(["dotnet", "build", "LiveWallpaper.sln", "-c", "Release", "-nologo", "-v", "quiet"],
                       cwd=ROOT, capture_output=True, text=True)
    seen, out = set(), []
    for m in ERROR.finditer(r.stdout + r.stderr):
        k = (m.group("file"), m.group("line"), m.group("code"), m.group("msg"))
        if k not in seen:
            seen.add(k)
            out.append(m)
    if r.returncode != 0 and not out:
        print(r.stdout[-3000:], r.stderr[-3000:])
    return out


def mend(index: Index, errors: list[re.Match[str]]) -> bool:
    changed = False
    want: dict[str, set[str]] = defaultdict(set)
    alias: dict[str, dict[str, str]] = defaultdict(dict)
    for e in errors:
        f, code, msg = e.group("file"), e.group("code"), e.group("msg")
        text = Path(f).read_text(encoding="utf-8")
        file_ns = file_namespace(text)
        name = None
        if code in ("CS0246", "CS0103"):
            m = re.search(r"name '(\w+)", msg)
            name = m and m.group(1)
            cands = reachable(index, index.types.get(name or ""), Path(f))
        elif code == "CS1061":
            m = re.search(r"extension method '(\w+)'", msg)
            name = m and m.group(1)
            cands = reachable(index, index.extensions.get(name or ""), Path(f))
        elif code == "CS0104":
            m = re.search(r"'(\w+)' is an ambiguous reference between '([\w.]+)' and '([\w.]+)'", msg)
            if m:
                nm, a, b = m.groups()
                ours = [x for x in (a, b) if x.startswith("LiveWallpaper.")]
                other = [x for x in (a, b) if not x.startswith("LiveWallpaper.")]
                # inside the engine's namespaces the engine's own type was found first before the
                # move; elsewhere the other one was the only one in scope
                if file_ns.startswith("LiveWallpaper.Engine") and ours:
                    alias[f][nm] = ours[0]
                elif other:
                    alias[f][nm] = other[0]
            continue
        else:
            continue
        if name and len(cands) == 1:
            want[f] |= cands
    for f in set(want) | set(alias):
        changed |= add_usings(Path(f), want.get(f, set()), alias.get(f))
    return changed


def main() -> int:
    os.chdir(ROOT)
    move_files()
    rewrite_namespaces()
    index = Index()
    rewrite_qualified(index)
    scan_usings(index)
    if "--no-build" in sys.argv:
        return 0
    for round_ in range(10):
        errors = build()
        if not errors:
            print("the solution builds; formatting the using blocks")
            subprocess.run(["dotnet", "format", "LiveWallpaper.sln", "-v", "quiet"], cwd=ROOT, check=True)
            return 0
        print(f"round {round_ + 1}: {len(errors)} errors")
        if not mend(index, errors):
            for e in errors[:40]:
                print(e.group(0))
            return 1
    return 1


if __name__ == "__main__":
    sys.exit(main())
