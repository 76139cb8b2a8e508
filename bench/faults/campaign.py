#!/usr/bin/env python3
"""Fault campaign for every kind of file write Herobook makes.

(a) kill -9: the app runs a script that writes one kind of file over and over, and is killed with SIGKILL at a
    random moment inside its writing phase. Just before the kill it is stopped (SIGSTOP) so that we can see
    whether a write was in progress. Then every data file is checked to be its old content or a new one, the
    next start must remove any leftover temporary file, and the next start must read every file.
(b) full disk: the data folder sits on a small tmpfs that is filled up; each kind of write is made, the old files
    must stay byte-identical, the app must not crash and must tell the player; then space is freed while the
    app still runs and the next write must succeed.

Run it through run.sh, which builds the app and unmounts what this leaves mounted.
"""
import argparse
import collections
import concurrent.futures
import ctypes
import ctypes.util
import json
import os
import platform
import random
import re
import select
import shutil
import signal
import socket
import statistics
import struct
import subprocess
import sys
import threading
import time

APP = ""
WORK = ""
JOBS = 8
SEED_LIST = ["Hero", "Mage"]
CODE_RE = re.compile(r"^5th-[a-z0-9]{6}$")
ROLL_TIME_RE = re.compile(r"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d(\.\d+)?([+-]\d\d:\d\d|Z)$")
# What a message box or a label says when a write failed.
TOLD_RE = re.compile(r"could not|couldn't|cannot|can't|not saved|not be saved|not kept|not written|wasn't|failed|"
                     r"no space|disk is full|is full", re.IGNORECASE)
OPEN_HERO = ["click Personajes0", "click abrirArchivo"]
# Opens a message box that we know is there and closes it, on the main menu; leaves the new-name prompt open.
MENU_CLOSE_BOX = ["click annadir", "click crearPersonaje", "click salirError"]
RUN_TIMEOUT = 60.0

# ---------------------------------------------------------------------------------------------------------------
# Processes


class Ports:
    """One fresh loopback port for every start, so that no two runs share an embedded broker."""

    def __init__(self, first=20000, last=29999):
        self.lock = threading.Lock()
        self.next = first
        self.first, self.last = first, last

    def get(self):
        with self.lock:
            for _ in range(500):
                p = self.next
                self.next = self.first if self.next >= self.last else self.next + 1
                s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
                try:
                    s.bind(("127.0.0.1", p))
                    return p
                except OSError:
                    continue
                finally:
                    s.close()
        raise RuntimeError("no free loopback port between %d and %d" % (self.first, self.last))


PORTS = Ports()
LIVE = set()
LIVE_LOCK = threading.Lock()
SCRIPT_COUNTER = [0]


def child_env():
    env = {k: v for k, v in os.environ.items() if not k.startswith("HEROBOOK_")}
    env["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1"
    return env


class Run:
    """One start of the app on a script, its output in files on the real disk."""

    def __init__(self, folder, lines, tag):
        with LIVE_LOCK:
            SCRIPT_COUNTER[0] += 1
            n = SCRIPT_COUNTER[0]
        base = os.path.join(WORK, "runs", "%06d-%s" % (n, tag))
        self.script = base + ".script"
        self.out_path = base + ".out"
        self.err_path = base + ".err"
        with open(self.script, "w", encoding="utf-8") as f:
            f.write("\n".join(lines) + "\n")
        self.port = PORTS.get()
        cmd = (["dotnet", APP] if APP.endswith(".dll") else [APP]) + ["--headless", "--script", self.script, "--seed", "1", "--Data:Folder=" + folder,
               "--Messaging:EmbeddedPort=%d" % self.port]
        self.out = open(self.out_path, "wb")
        self.err = open(self.err_path, "wb")
        self.t0 = time.monotonic()
        self.proc = subprocess.Popen(cmd, stdin=subprocess.DEVNULL, stdout=self.out, stderr=self.err, env=child_env())
        with LIVE_LOCK:
            LIVE.add(self.proc)
        self.elapsed = None

    @property
    def pid(self):
        return self.proc.pid

    def wait(self, timeout=RUN_TIMEOUT):
        """The exit code, or None when it had to be killed after the timeout (a hang)."""
        try:
            rc = self.proc.wait(timeout=timeout)
        except subprocess.TimeoutExpired:
            self.kill()
            rc = None
        self.close()
        return rc

    def kill(self):
        try:
            os.kill(self.proc.pid, signal.SIGKILL)
        except ProcessLookupError:
            pass
        self.proc.wait()

    def close(self):
        if self.elapsed is None:
            self.elapsed = time.monotonic() - self.t0
        with LIVE_LOCK:
            LIVE.discard(self.proc)
        self.out.close()
        self.err.close()

    def stdout(self):
        with open(self.out_path, "rb") as f:
            return f.read().decode("utf-8", "replace")

    def stderr(self):
        with open(self.err_path, "rb") as f:
            return f.read().decode("utf-8", "replace")


def run_app(folder, lines, tag, timeout=RUN_TIMEOUT):
    r = Run(folder, lines, tag)
    rc = r.wait(timeout)
    return rc, r.stdout(), r.stderr(), r.elapsed


def crashed(rc, err):
    """A crash: a hang (rc None), a signal (a negative rc, or the shell's 134 and 139 for an abort and a segfault),
    or an unhandled exception on standard error. A failure the app reports, with its own exit status, is none."""
    return rc is None or rc < 0 or rc in (134, 139) or "Unhandled exception" in err or "   at " in err


def stopped(pid, limit=0.2):
    """Waits until every thread of the process is stopped (or gone); bounded."""
    end = time.monotonic() + limit
    while time.monotonic() < end:
        try:
            states = []
            for t in os.listdir("/proc/%d/task" % pid):
                with open("/proc/%d/task/%s/stat" % (pid, t)) as f:
                    states.append(f.read().rsplit(")", 1)[1].split()[0])
        except (FileNotFoundError, ProcessLookupError):
            return True
        if all(s in "TtZX" for s in states):
            return True
        time.sleep(0.0005)
    return False


def in_write(seen):
    return any(e.endswith(".tmp") or e == "(folder flush)" for e in seen)


def writes_in_progress(pid, folder):
    """What the stopped process was writing: its open temporary files, the folder open to be flushed, and any
    temporary file that exists between its close and its rename."""
    seen = set()
    try:
        for fd in os.listdir("/proc/%d/fd" % pid):
            try:
                target = os.readlink("/proc/%d/fd/%s" % (pid, fd))
            except OSError:
                continue
            if target == folder:
                seen.add("(folder flush)")
            elif target.startswith(folder + "/"):
                name = target[len(folder) + 1:]
                if name not in ("herobook.log", "herobook.lock") and not name.endswith(".tmp"):
                    # Open but not a temporary file: a read (settings.json is read before it is rewritten).
                    seen.add("reading " + name)
                elif name.endswith(".tmp"):
                    seen.add(name)
    except FileNotFoundError:
        pass
    for name in os.listdir(folder):
        if name.endswith(".tmp"):
            seen.add(name)
    return seen


class Watch:
    """inotify on the data folder: tells when the app creates a temporary file (a write begins) and renames one
    over its target (the write is in place), so that a kill can be aimed at a chosen write."""
    IN_MOVED_TO, IN_CREATE, IN_NONBLOCK, IN_CLOEXEC = 0x80, 0x100, 0o4000, 0o2000000
    libc = ctypes.CDLL(ctypes.util.find_library("c") or "libc.so.6", use_errno=True)

    def __init__(self, folder):
        self.fd = self.libc.inotify_init1(self.IN_NONBLOCK | self.IN_CLOEXEC)
        if self.fd < 0:
            raise OSError(ctypes.get_errno(), "inotify_init1")
        if self.libc.inotify_add_watch(self.fd, folder.encode(), self.IN_CREATE | self.IN_MOVED_TO) < 0:
            os.close(self.fd)
            raise OSError(ctypes.get_errno(), "inotify_add_watch")
        self.events = collections.deque()

    def next(self, proc, deadline):
        """The next (time, 'create' or 'rename', name), or None once the process has ended or the deadline passed."""
        while not self.events:
            if proc.poll() is not None or time.monotonic() > deadline:
                # Events that came before the end still count.
                self._read()
                return self.events.popleft() if self.events else None
            ready, _, _ = select.select([self.fd], [], [], 0.05)
            if ready:
                self._read()
        return self.events.popleft()

    def _read(self):
        try:
            buf = os.read(self.fd, 1 << 16)
        except BlockingIOError:
            return
        now = time.monotonic()
        i = 0
        while i + 16 <= len(buf):
            _, mask, _, n = struct.unpack_from("iIII", buf, i)
            name = buf[i + 16:i + 16 + n].split(b"\0", 1)[0].decode("utf-8", "replace")
            i += 16 + n
            self.events.append((now, "create" if mask & self.IN_CREATE else "rename", name))

    def close(self):
        os.close(self.fd)


def spin_until(t):
    """Waits to a moment a sleep cannot hit (a write lasts about a millisecond)."""
    while time.monotonic() < t:
        pass


# ---------------------------------------------------------------------------------------------------------------
# The seed: a data folder made by the app itself


def read(path):
    with open(path, "rb") as f:
        return f.read()


def snapshot(folder, skip=("herobook.log", "herobook.lock")):
    return {n: read(os.path.join(folder, n)) for n in sorted(os.listdir(folder))
            if n not in skip and os.path.isfile(os.path.join(folder, n))}


def build_seed(folder):
    """Two characters (Hero with values, a long note and 20 rolls; Mage), a party table with Hero's row, and
    settings.json holding a setting of the player's own beside the theme."""
    os.makedirs(folder)
    with open(os.path.join(folder, "settings.json"), "w") as f:
        f.write('{"Bench": {"Keep": "yes"}}\n')
    note = " ".join("word%d" % i for i in range(900))
    rolls = []
    for k in range(20):
        rolls += ["click lanzarHab%d" % (k % 6), "click salirError"]
    make = (["click cambiarTema", "click cambiarTema", "click annadir", "type canvasCrear/0 Hero", "click crearPersonaje",
             "type characterName Hero", "type strengthScore 16", "type race Elf", "click abrirNote",
             "click abrirEditarTextoNote", "type notesEditor " + note, "click cerrarEditarTextoNote",
             "click abrirHabilidades"] + rolls +
            ["click atras", "click confirmarAtras", "click annadir", "type canvasCrear/0 Mage", "click crearPersonaje",
             "type characterName Mage", "click atras", "click confirmarAtras", "click abrirMaster",
             "dump copiarCodigoMaster", "click cerrarMaster"])
    rc, out, err, _ = run_app(folder, make, "seed1")
    m = re.search(r'Button copiarCodigoMaster "(5th-[a-z0-9]{6})"', out)
    if rc != 0 or not m:
        raise SystemExit("building the seed failed (%s): %s %s" % (rc, out, err))
    send = (["click abrirMaster", "click cerrarMaster"] + OPEN_HERO +
            ["click abrirConexionMaster", "type masterCode " + m.group(1), "click conectarMaster", "click atras",
             "click confirmarAtras", "click abrirMaster", "expect masterCount 1 character"])
    rc, out, err, _ = run_app(folder, send, "seed2")
    if rc != 0:
        raise SystemExit("sending Hero to the party table failed (%s): %s %s" % (rc, out, err))
    os.remove(os.path.join(folder, "herobook.log"))
    snap = snapshot(folder)
    expect = {"Personajes.txt", "Hero.txt", "Hero.rolls", "Mage.txt", "party.master", "settings.json"}
    if set(snap) != expect or snap["Personajes.txt"] != b"Hero\nMage\n" or len(snap["Hero.txt"]) <= 8192:
        raise SystemExit("the seed is not what the campaign expects: %s" % sorted(snap))
    if len(snap["Hero.rolls"].splitlines()) != 20 or len(snap["party.master"].splitlines()) != 3:
        raise SystemExit("the seed's roll log or party table is not what the campaign expects")
    return snap


def blank_sheet():
    """What a new character's file holds once its blank sheet is saved; checked to be the same for two names."""
    folder = os.path.join(WORK, "blank")
    os.makedirs(folder)
    lines = []
    for name in ("BlankA", "BlankB"):
        lines += ["click annadir", "type canvasCrear/0 " + name, "click crearPersonaje", "click atras", "click confirmarAtras"]
    rc, out, err, _ = run_app(folder, lines, "blank")
    a, b = read(os.path.join(folder, "BlankA.txt")), read(os.path.join(folder, "BlankB.txt"))
    if rc != 0 or a != b or not a:
        raise SystemExit("the blank sheet differs between names or was not saved")
    return a


def fresh(seed_dir, dest):
    if os.path.exists(dest):
        shutil.rmtree(dest)
    shutil.copytree(seed_dir, dest)


# ---------------------------------------------------------------------------------------------------------------
# (a) kill -9


def loop(n, body):
    out = []
    for k in range(1, n + 1):
        out += body(k)
    return out


KILL_KINDS = collections.OrderedDict([
    ("save: sheet Back", dict(
        target="Hero.txt", setup=OPEN_HERO,
        body=lambda n: loop(n, lambda k: ["type characterName Hero-%d" % k, "click atras", "click cancelarAtras"]), n=500)),
    ("save: autosave", dict(
        target="Hero.txt", setup=OPEN_HERO,
        body=lambda n: loop(n, lambda k: ["type characterName Hero-%d" % k, "wait 61"]), n=500)),
    ("save: quit", dict(
        target="Hero.txt", setup=OPEN_HERO, body=lambda n: ["type characterName Hero-1", "quit"], n=1)),
    ("list: create + remove", dict(
        target="Personajes.txt", setup=[],
        body=lambda n: loop(n, lambda k: ["click annadir", "type canvasCrear/0 New-%d" % k, "click crearPersonaje",
                                          "click atras", "click confirmarAtras", "click Personajes2", "click remove",
                                          "click salirError", "click remove"]), n=120)),
    ("clone: list + copy + remove", dict(
        target="Personajes.txt", setup=[],
        body=lambda n: loop(n, lambda k: ["click Personajes0", "click clonar", "type canvasClonar/0 Copy-%d" % k,
                                          "click confirmarClonar", "click Personajes2", "click remove",
                                          "click salirError", "click remove"]), n=150)),
    ("roll log", dict(
        target="Hero.rolls", setup=OPEN_HERO,
        body=lambda n: loop(n, lambda k: ["click lanzarHab%d" % (k % 6), "click salirError"]), n=260)),
    ("party table", dict(
        target="party.master", setup=["click abrirMaster"],
        body=lambda n: loop(n, lambda k: ["click nuevoCodigoMaster"]), n=600)),
    ("settings.json (theme)", dict(
        target="settings.json", setup=[],
        body=lambda n: loop(n, lambda k: ["click cambiarTema"]), n=600)),
])


class Refs:
    """What the files may hold: the seed, and the new contents each kind can write."""

    def __init__(self, seed, blank):
        self.seed = seed
        self.blank = blank
        self.rolls_new = None  # the roll lines an uninterrupted run adds, without their time
        self.hero_name_line = seed["Hero.txt"].split(b"\n").index(b"Hero")
        self.settings_dark = seed["settings.json"].replace(b'"Theme": "light"', b'"Theme": "dark"')
        if self.settings_dark == seed["settings.json"]:
            raise SystemExit("the seed's settings.json has no light theme to switch")


def roll_fields(line):
    p = line.split("\t")
    return p if len(p) == 7 and ROLL_TIME_RE.match(p[0]) else None


def check_list(data, extra_re):
    """The list: whole lines, the seed's names in order, at most one name of the kind's own after them."""
    try:
        text = data.decode("utf-8")
    except UnicodeDecodeError:
        return "Personajes.txt is not UTF-8", []
    if not text.endswith("\n"):
        return "Personajes.txt does not end with a whole line (%d bytes)" % len(data), []
    names = text[:-1].split("\n")
    if names[:len(SEED_LIST)] != SEED_LIST:
        return "Personajes.txt lost or reordered the seed's names: %r" % names[:5], names
    rest = names[len(SEED_LIST):]
    if len(rest) > 1 or any(extra_re is None or not extra_re.match(n) for n in rest):
        return "Personajes.txt holds names no write made: %r" % rest, names
    return None, names


def check_hero(data, refs, may_rename):
    if data == refs.seed["Hero.txt"]:
        return None
    if not may_rename:
        return "Hero.txt changed though this kind never saves it (%d bytes)" % len(data)
    a, b = data.split(b"\n"), refs.seed["Hero.txt"].split(b"\n")
    i = refs.hero_name_line
    if len(a) != len(b) or a[:i] != b[:i] or a[i + 1:] != b[i + 1:] or not re.match(rb"^Hero-\d+$", a[i]):
        return "Hero.txt is neither its old content nor a save of the sheet (%d bytes, %d lines)" % (len(data), len(a))
    return None


def check_rolls(data, refs, may_grow):
    old = refs.seed["Hero.rolls"]
    if data == old:
        return None
    if not may_grow:
        return "Hero.rolls changed though this kind never rolls"
    try:
        text = data.decode("utf-8")
    except UnicodeDecodeError:
        return "Hero.rolls is not UTF-8"
    if not text.endswith("\n") or not data.startswith(old):
        return "Hero.rolls lost its old rolls or ends inside a line (%d bytes)" % len(data)
    new = text[len(old):-1].split("\n")
    for i, line in enumerate(new):
        f = roll_fields(line)
        if f is None:
            return "Hero.rolls line %d does not read: %r" % (20 + i + 1, line[:80])
        if refs.rolls_new is not None and (i >= len(refs.rolls_new) or f[1:] != refs.rolls_new[i]):
            return "Hero.rolls line %d is not the roll that was made" % (20 + i + 1)
    return None


def check_party(data, refs, may_recode):
    old = refs.seed["party.master"]
    if data == old:
        return None
    if not may_recode:
        return "party.master changed though this kind never writes it"
    a, b = data.split(b"\n"), old.split(b"\n")
    if len(a) != len(b) or a[0] != b[0] or a[2:] != b[2:] or not CODE_RE.match(a[1].decode("utf-8", "replace")):
        return "party.master is neither its old content nor the table with a new code (%d bytes)" % len(data)
    return None


def check_settings(data, refs, may_switch):
    try:
        parsed = json.loads(data.decode("utf-8"))
    except (UnicodeDecodeError, ValueError) as e:
        return "settings.json does not parse as JSON: %s" % e
    if not isinstance(parsed, dict) or parsed.get("Bench", {}).get("Keep") != "yes":
        return "settings.json lost the player's own setting"
    if data == refs.seed["settings.json"] or (may_switch and data == refs.settings_dark):
        return None
    return "settings.json is neither its old content nor the other theme"


def validate(folder, kind, refs):
    """Every data file after a kill: (damage, notes). Damage is a file that is neither its old content nor a
    new content the kind writes; notes are states that are whole but worth counting."""
    damage, notes = [], []
    files = {n for n in os.listdir(folder) if os.path.isfile(os.path.join(folder, n))}
    extra_re = {"list: create + remove": re.compile(r"^New-\d+$"),
                "clone: list + copy + remove": re.compile(r"^Copy-\d+$")}.get(kind)
    if "Personajes.txt" not in files:
        damage.append("Personajes.txt is missing")
        names = list(SEED_LIST)
    else:
        problem, names = check_list(read(os.path.join(folder, "Personajes.txt")), extra_re)
        if problem:
            damage.append(problem)
    for must in refs.seed:
        if must not in files:
            damage.append(must + " is missing")
    known = set(refs.seed) | {"herobook.log", "herobook.lock"}
    for name in sorted(files - known):
        path = os.path.join(folder, name)
        if name.endswith(".tmp"):
            continue
        m = re.match(r"^(New|Copy)-(\d+)\.txt$", name)
        if m and extra_re is not None and extra_re.match(name[:-4]):
            data = read(path)
            if m.group(1) == "New" and data not in (b"", refs.blank):
                damage.append("%s is neither empty nor a saved blank sheet (%d bytes)" % (name, len(data)))
            if m.group(1) == "Copy" and data != refs.seed["Hero.txt"]:
                damage.append("%s is not a whole copy of Hero.txt (%d of %d bytes)" % (name, len(data), len(refs.seed["Hero.txt"])))
            if name[:-4] not in names:
                notes.append("file not listed: " + name)
            continue
        damage.append("unexpected file " + name)
    for n in names:
        if n not in SEED_LIST and n + ".txt" not in files:
            notes.append("listed, no file: " + n)
    for name, check in (("Hero.txt", lambda d: check_hero(d, refs, kind.startswith("save"))),
                        ("Mage.txt", lambda d: None if d == refs.seed["Mage.txt"] else "Mage.txt changed"),
                        ("Hero.rolls", lambda d: check_rolls(d, refs, kind == "roll log")),
                        ("party.master", lambda d: check_party(d, refs, kind == "party table")),
                        ("settings.json", lambda d: check_settings(d, refs, kind.startswith("settings")))):
        if name in files:
            problem = check(read(os.path.join(folder, name)))
            if problem:
                damage.append(problem)
    return damage, notes


def next_start_checks(folder, names):
    """The next start: first one that writes nothing (leftover temporaries must be gone after it), then one that
    opens every listed character and the party view, each of which must read."""
    problems = []
    before = sorted(n for n in os.listdir(folder) if n.endswith(".tmp"))
    rc, out, err, _ = run_app(folder, ["message"], "start")
    if crashed(rc, err) or rc != 0:
        problems.append("the next start failed (exit %s): %s" % (rc, err.strip()[:200]))
    if out.strip():
        problems.append("the next start said: " + out.strip()[:200])
    survived = sorted(n for n in os.listdir(folder) if n.endswith(".tmp"))
    lines = ["message"]
    for i, _ in enumerate(names):
        lines += ["click Personajes%d" % i, "click abrirArchivo", "message", "click atras", "click confirmarAtras"]
    lines += ["click abrirMaster", "message", "dump masterCount"]
    rc, out, err, _ = run_app(folder, lines, "open")
    if crashed(rc, err) or rc != 0:
        problems.append("opening every character failed (exit %s): %s" % (rc, err.strip()[:200]))
    said = [l for l in out.split("\n")[:len(names) + 2] if l.strip()]
    if said:
        problems.append("opening the files said: " + " | ".join(said)[:300])
    if 'Label masterCount "1 character"' not in out:
        problems.append("the party view does not show Hero's row")
    return before, survived, problems


def kill_one(kind, plan, refs, seed_dir, writes, after, rng_seed, index):
    """One run killed at a random moment of a random write: the k-th temporary file's creation, then a random
    delay of up to `after` seconds, which ends inside the write or just past it (between two steps)."""
    rng = random.Random(rng_seed)
    folder = os.path.join(WORK, "kill", "%s-%04d" % (re.sub(r"\W+", "_", kind), index))
    fresh(seed_dir, folder)
    k, delay = rng.randint(1, writes), rng.uniform(0, after)
    res = dict(kind=kind, killed=False, during=set(), damage=[], notes=[], leftovers=[], survived=[], problems=[],
               target=(k, delay))
    w = Watch(folder)
    try:
        r = Run(folder, plan["setup"] + plan["body"](plan["n"]), "kill")
        deadline = time.monotonic() + RUN_TIMEOUT
        seen = 0
        while True:
            ev = w.next(r.proc, deadline)
            if ev is None:
                break
            if ev[1] == "create" and ev[2].endswith(".tmp"):
                seen += 1
                if seen == k:
                    spin_until(ev[0] + delay)
                    break
        if r.proc.poll() is None:
            os.kill(r.pid, signal.SIGSTOP)
            stopped(r.pid)
            res["during"] = writes_in_progress(r.pid, folder)
            r.kill()
            res["killed"] = True
        r.close()
    finally:
        w.close()
    if not res["killed"]:
        rc = r.proc.returncode
        if crashed(rc, r.stderr()) or rc != 0:
            res["problems"].append("the run ended by itself with exit %s: %s" % (rc, r.stderr()[:200]))
    res["damage"], res["notes"] = validate(folder, kind, refs)
    names = check_list(read(os.path.join(folder, "Personajes.txt")), re.compile(r".*"))[1] \
        if os.path.exists(os.path.join(folder, "Personajes.txt")) else list(SEED_LIST)
    res["leftovers"], res["survived"], problems = next_start_checks(folder, names)
    res["problems"] += problems
    if not res["damage"] and not res["problems"] and not res["survived"]:
        shutil.rmtree(folder, ignore_errors=True)
    else:
        res["folder"] = folder
    return res


def watched_run(kind, plan, seed_dir, index):
    """An uninterrupted run, watched: how many writes it makes and how long each takes (temporary file created
    to renamed into place), and its final folder as the reference of what the kind writes."""
    folder = os.path.join(WORK, "calib", "%s-%d" % (re.sub(r"\W+", "_", kind), index))
    fresh(seed_dir, folder)
    w = Watch(folder)
    created, durations = {}, []
    try:
        r = Run(folder, plan["setup"] + plan["body"](plan["n"]), "calib")
        deadline = time.monotonic() + RUN_TIMEOUT
        while (ev := w.next(r.proc, deadline)) is not None:
            t, what, name = ev
            if what == "create" and name.endswith(".tmp"):
                created[name] = t
            elif what == "rename" and name + ".tmp" in created:
                durations.append(t - created.pop(name + ".tmp"))
        rc = r.wait()
    finally:
        w.close()
    return dict(rc=rc, err=r.stderr(), writes=len(durations), durations=durations, folder=folder)


def calibrate(refs, seed_dir, pool):
    """Two uninterrupted runs per kind: the reference contents, the number of writes and their length."""
    windows = {}
    futs = {(k, i): pool.submit(watched_run, k, s, seed_dir, i) for k, s in KILL_KINDS.items() for i in range(2)}
    res = {key: f.result() for key, f in futs.items()}
    new = read(os.path.join(res[("roll log", 0)]["folder"], "Hero.rolls"))[len(refs.seed["Hero.rolls"]):].decode("utf-8")
    refs.rolls_new = [roll_fields(l)[1:] for l in new.rstrip("\n").split("\n")]
    if len(refs.rolls_new) != KILL_KINDS["roll log"]["n"]:
        raise SystemExit("the reference run made %d rolls, not %d" % (len(refs.rolls_new), KILL_KINDS["roll log"]["n"]))
    for kind in KILL_KINDS:
        runs = [res[(kind, i)] for i in range(2)]
        for r in runs:
            if r["rc"] != 0 or crashed(r["rc"], r["err"]) or r["writes"] == 0:
                raise SystemExit("the uninterrupted run of '%s' failed or wrote nothing (exit %s): %s"
                                 % (kind, r["rc"], r["err"][:300]))
            damage, _ = validate(r["folder"], kind, refs)
            if damage:
                raise SystemExit("the checks call an uninterrupted run of '%s' damaged, so they are wrong: %s" % (kind, damage))
        writes = min(r["writes"] for r in runs)
        median = statistics.median(d for r in runs for d in r["durations"])
        # Up to twice a typical write past its start: about half the kills inside a write, the rest just after it.
        windows[kind] = dict(writes=writes, median=median, after=max(0.001, 2 * median))
    shutil.rmtree(os.path.join(WORK, "calib"), ignore_errors=True)
    return windows


def self_check(refs, seed_dir):
    """The checks must be able to fail: every seed file cut in half, emptied or short of its last byte, and a
    copy or a new character's file cut in half, must be called damage in every kind."""
    folder = os.path.join(WORK, "selfcheck")
    cases = []
    for name in refs.seed:
        for how, cut in (("cut in half", lambda d: d[:len(d) // 2]), ("emptied", lambda d: b""),
                         ("short of its last byte", lambda d: d[:-1])):
            for kind in KILL_KINDS:
                cases.append((kind, name, how, cut(refs.seed[name]), None))
    cases.append(("clone: list + copy + remove", "Copy-1.txt", "cut in half", refs.seed["Hero.txt"][:5000], "Copy-1"))
    cases.append(("list: create + remove", "New-1.txt", "cut in half", refs.blank[:1000], "New-1"))
    missed = []
    for kind, name, how, data, listed_name in cases:
        fresh(seed_dir, folder)
        with open(os.path.join(folder, name), "wb") as f:
            f.write(data)
        if listed_name:
            with open(os.path.join(folder, "Personajes.txt"), "ab") as f:
                f.write(listed_name.encode() + b"\n")
        if not validate(folder, kind, refs)[0]:
            missed.append("%s %s in '%s'" % (name, how, kind))
    shutil.rmtree(folder)
    if missed:
        raise SystemExit("the checks miss damage, so the campaign would prove nothing: " + "; ".join(missed[:10]))
    return len(cases)


def kill_campaign(total, refs, seed_dir, pool, rng):
    windows = calibrate(refs, seed_dir, pool)
    checked = self_check(refs, seed_dir)
    print("  the checks flag all %d kinds of planted damage" % checked, file=sys.stderr, flush=True)
    kinds = list(KILL_KINDS)
    per = {k: total // len(kinds) + (1 if i < total % len(kinds) else 0) for i, k in enumerate(kinds)}
    futs = []
    for k in kinds:
        for i in range(per[k]):
            futs.append(pool.submit(kill_one, k, KILL_KINDS[k], refs, seed_dir, windows[k]["writes"],
                                    windows[k]["after"], rng.getrandbits(32), i))
    results = collections.defaultdict(list)
    done = 0
    for f in concurrent.futures.as_completed(futs):
        r = f.result()
        results[r["kind"]].append(r)
        done += 1
        if done % 50 == 0:
            print("  %d of %d kill runs done" % (done, len(futs)), file=sys.stderr, flush=True)
    return windows, results


# ---------------------------------------------------------------------------------------------------------------
# (b) full disk


# What each row expects right after its failed write: the message box's first words (box), or a notice line
# (notice, the label's name and first words), or the line a script's quit prints on standard error (stderr);
# shown and hidden: the widgets that must and must not be on screen at that moment.
DISK_KINDS = collections.OrderedDict([
    ("save: sheet Back", dict(
        setup=OPEN_HERO, act=["type characterName Disk-1", "click atras"], sentinel="characterName",
        told="box", box="Your character was not saved: ", shown=["characterName"],
        retry=["click cancelarAtras", "click lanzarHab5", "click salirError", "type characterName Disk-2", "click atras"],
        ok=lambda d, s: hero_named(d, "Disk-2"))),
    ("save: autosave", dict(
        setup=OPEN_HERO, act=["type characterName Disk-1", "wait 61"], sentinel="characterName",
        told="box", box="Your character was not saved: ", shown=["characterName"],
        retry=["click lanzarHab5", "click salirError", "type characterName Disk-2", "wait 61"],
        ok=lambda d, s: hero_named(d, "Disk-2"))),
    ("save: quit", dict(
        # Quitting ends the app, so its second write is made by a second start once space is back.
        setup=OPEN_HERO, act=["type characterName Disk-1", "quit"], sentinel=None, told="stderr", exit=1,
        retry=OPEN_HERO + ["type characterName Disk-2", "quit"],
        ok=lambda d, s: hero_named(d, "Disk-2"))),
    ("list: create", dict(
        # The new file is empty, so it takes no page and the list is the write that meets the full disk.
        setup=[], act=["click annadir", "type canvasCrear/0 Disk-1", "click crearPersonaje"], sentinel="appTitle",
        told="box", box="The character list could not be saved: ", shown=["appTitle"],
        retry=["click cancelarPersonaje"] + MENU_CLOSE_BOX + ["type canvasCrear/0 Disk-1", "click crearPersonaje"],
        ok=lambda d, s: listed(d, s, add=["Disk-1"]))),
    ("list: clone", dict(
        # Room for the copy exactly, so the copy is written and the list after it is not.
        setup=["click Personajes0", "click clonar", "type canvasClonar/0 Disk-1"], act=["click confirmarClonar"],
        sentinel="cloneTitle", free_pages="copy", told="box", box="The character list could not be saved: ",
        shown=["cloneTitle"], hidden=["appTitle"],
        retry=["click salirError", "click confirmarClonar"],
        ok=lambda d, s: listed(d, s, add=["Disk-1"]) and d.get("Disk-1.txt") == s["Hero.txt"])),
    ("list: remove", dict(
        # The list is written before the file goes, so a list that cannot be written must leave Mage.txt in place.
        setup=["click Personajes1", "click remove", "click salirError"], act=["click remove"], sentinel="selectedName",
        told="box", box="The character list could not be saved: ", shown=["selectedName", "remove"],
        hidden=["appTitle"],
        retry=["click salirError", "click remove"],
        ok=lambda d, s: names_of(d) == ["Hero"] and "Mage.txt" not in d)),
    ("clone: the copy", dict(
        # One free page: the copy of Hero.txt (three pages) does not fit.
        setup=["click Personajes0", "click clonar", "type canvasClonar/0 Disk-1"], act=["click confirmarClonar"],
        sentinel="cloneTitle", free_pages=1, told="box", box="The copy could not be written, so no copy was made: ",
        shown=["cloneTitle"], hidden=["appTitle"],
        retry=["click salirError", "type canvasClonar/0 Disk-2", "click confirmarClonar"],
        ok=lambda d, s: listed(d, s, add=["Disk-2"]) and d.get("Disk-2.txt") == s["Hero.txt"])),
    ("roll log", dict(
        setup=OPEN_HERO, act=["click lanzarHab0"], sentinel="characterName",
        told="notice", notice=("sheetNotice", "Rolls are not kept: "), shown=["characterName"],
        retry=["click salirError", "click lanzarHab1"],
        ok=lambda d, s: d.get("Hero.rolls", b"").startswith(s["Hero.rolls"]) and len(d["Hero.rolls"]) > len(s["Hero.rolls"])
        and all(roll_fields(l) for l in d["Hero.rolls"].decode("utf-8").rstrip("\n").split("\n")))),
    ("party table", dict(
        setup=["click abrirMaster"], act=["click nuevoCodigoMaster"], sentinel="masterCount",
        told="notice", notice=("masterNotice", "Changes to the table are not kept: "), shown=["masterCount"],
        retry=["click nuevoCodigoMaster"],
        ok=lambda d, s: party_recoded(d, s))),
    ("settings.json (theme)", dict(
        setup=[], act=["click cambiarTema"], sentinel="appTitle",
        told="notice", notice=("menuNotice", "The look is not kept for next time: "), shown=["appTitle"],
        retry=["click cambiarTema", "click cambiarTema"],
        ok=lambda d, s: d.get("settings.json") == s["settings.json"].replace(b'"Theme": "light"', b'"Theme": "dark"'))),
])

NOTICES = ("sheetNotice", "masterNotice", "menuNotice")
DUMP_LINE = re.compile(r"^\s*(\w+) (\S+)(.*)$")
NOT_SAVED_AT_QUIT = re.compile(r"^herobook: Your character was not saved: \S.*$", re.M)


def names_of(d):
    return d.get("Personajes.txt", b"").decode("utf-8", "replace").split("\n")[:-1]


def listed(d, s, add):
    return names_of(d) == names_of(s) + add


def hero_named(d, name):
    return ("\n%s\n" % name).encode() in d.get("Hero.txt", b"") and len(d["Hero.txt"].split(b"\n")) > 100


def party_recoded(d, s):
    a, b = d.get("party.master", b"").split(b"\n"), s["party.master"].split(b"\n")
    return len(a) == len(b) and a[1] != b[1] and CODE_RE.match(a[1].decode()) and a[2:] == b[2:]


def statvfs_free(path):
    st = os.statvfs(path)
    return st.f_bavail


def fill(mount, free_pages):
    """Fills the tmpfs with a filler file outside the data folder, then gives back free_pages pages."""
    filler = os.path.join(mount, "filler")
    fd = os.open(filler, os.O_WRONLY | os.O_CREAT | os.O_TRUNC, 0o600)
    block = b"\0" * 4096
    size = 0
    try:
        for _ in range(1 << 16):
            try:
                n = os.write(fd, block)
            except OSError:
                break
            size += n
            if n < len(block):
                break
        if free_pages:
            os.ftruncate(fd, max(0, size - (size % 4096) - 4096 * free_pages))
    finally:
        os.close(fd)
    return filler


def screen_of(text):
    """A script's `message` line and the full `dump` after it: (message, names shown, notices shown)."""
    lines = text.split("\n")
    shown, notices = set(), {}
    for line in lines[1:]:
        m = DUMP_LINE.match(line)
        if m:
            shown.add(m.group(2))
            n = re.match(r'^ "(.*)"$', m.group(3))
            if m.group(1) == "Label" and m.group(2) in NOTICES and n:
                notices[m.group(2)] = n.group(1)
    return lines[0], shown, notices


def full_path_in(text):
    return WORK in text or re.search(r"'/[^']+'", text) is not None


def prepare_disk(seed_dir, mount, free_pages, skip=()):
    data = os.path.join(mount, "data")
    if os.path.exists(data):
        shutil.rmtree(data)
    for n in os.listdir(mount):
        os.remove(os.path.join(mount, n))
    shutil.copytree(seed_dir, data, ignore=shutil.ignore_patterns(*skip))
    seed = snapshot(data)
    if free_pages == "copy":
        free_pages = -(-len(seed["Hero.txt"]) // 4096)
    return data, seed, fill(mount, free_pages), free_pages


def wait_for_line(r, pattern):
    """Stops the app once its output has a line matching pattern: the output before that line, or None when the
    app ended (or the time ran out) first. The app stays stopped until resumed, so nothing races the snapshot."""
    end = time.monotonic() + RUN_TIMEOUT
    while time.monotonic() < end:
        out = read(r.out_path).decode("utf-8", "replace")
        mark = re.search(pattern, out, re.M)
        if mark:
            os.kill(r.pid, signal.SIGSTOP)
            stopped(r.pid)
            return out[:mark.start()]
        if r.proc.poll() is not None:
            return None
        time.sleep(0.002)
    return None


def disk_kind(kind, plan, seed_dir, mount):
    data, seed, filler, free_pages = prepare_disk(seed_dir, mount, plan.get("free_pages", 0))
    row = dict(kind=kind, free=statvfs_free(mount), free_pages=free_pages, notes=[])
    lines = plan["setup"] + plan["act"]
    if plan["sentinel"]:
        # The sentinel's own dump is the only line at the left edge: a whole-tree dump indents every named widget.
        lines += ["message", "dump", "dump " + plan["sentinel"]] + ["settle 3"] * 6 + plan["retry"] + ["message", "dump"]
    r = Run(data, lines, "disk")
    pre_out = wait_for_line(r, r"^\w+ %s\b.*$" % re.escape(plan["sentinel"])) if plan["sentinel"] else None
    paused = pre_out is not None
    if not plan["sentinel"]:
        r.wait()
    # The app is past the failed write (or gone, for quit): what is on disk now is what the failure left.
    at_failure = snapshot(data)
    row["temp_left"] = sorted(n for n in at_failure if n.endswith(".tmp"))
    changed = sorted(n for n in set(seed) | set(at_failure) if not n.endswith(".tmp") and seed.get(n) != at_failure.get(n))
    row["changed"] = changed
    row["intact"] = not changed
    os.remove(filler)
    if paused:
        os.kill(r.pid, signal.SIGCONT)
    rc = r.wait()
    out, err = r.stdout(), r.stderr()
    row["rc"], row["crashed"], row["err"] = rc, crashed(rc, err), err.strip()
    row["exit_ok"] = rc == plan.get("exit", 0)
    row["exits"] = "%s" % rc
    row["warnings"] = [l.strip() for l in err.split("\n") if re.search(r"fail|could not|space", l, re.I)]
    row["paused"] = paused if plan["sentinel"] else None
    row["path_in_notice"] = None
    if plan["told"] == "stderr":
        said = NOT_SAVED_AT_QUIT.search(err)
        row["told"], row["said"], row["screen_ok"] = said is not None, said.group(0) if said else "", None
    else:
        # A script that stopped before its pause still shows what it printed, for the report.
        message, shown, notices = screen_of(pre_out if paused else out)
        if plan["told"] == "box":
            row["told"], row["said"] = bool(TOLD_RE.search(message)), message
            screen_ok = message.startswith(plan["box"])
        else:
            label, first_words = plan["notice"]
            note = notices.get(label, "")
            row["told"], row["said"] = bool(TOLD_RE.search(note)), note
            row["path_in_notice"] = full_path_in(note)
            # Told quietly: the message box, if open at all, is not the one that says so.
            screen_ok = note.startswith(first_words) and not TOLD_RE.search(message)
            if TOLD_RE.search(message):
                row["notes"].append("the message box said: " + message[:200])
        missing = [n for n in plan.get("shown", []) if n not in shown]
        there = [n for n in plan.get("hidden", []) if n in shown]
        if missing or there:
            row["notes"].append("on screen after the failure: missing %s, shown %s" % (missing or "-", there or "-"))
        row["screen_ok"] = paused and screen_ok and not missing and not there
        other = {k: v for k, v in notices.items() if plan["told"] != "notice" or k != plan["notice"][0]}
        if other:
            row["notes"].append("other notices: %r" % other)
    if plan["sentinel"]:
        post = out[len(pre_out):].split("\n", 1)[1] if paused else ""
        message, _, notices = screen_of(post)
        # The write made again must say nothing, and must have cleared the notice of the failed one.
        post_told = ([message] if TOLD_RE.search(message) else []) + ["%s \"%s\"" % kv for kv in notices.items()]
        row["retry_said"] = " | ".join(post_told)[:200]
    else:
        # quit: the failed save was the last thing the app did; the retry is the next start, with space again.
        rc2, out2, err2, _ = run_app(data, plan["retry"], "disk-retry")
        row["crashed"] = row["crashed"] or crashed(rc2, err2)
        row["exit_ok"] = row["exit_ok"] and rc2 == 0
        row["exits"] += ", then %s" % rc2
        row["err"] += ("\n" + err2.strip()) if err2.strip() else ""
        said = NOT_SAVED_AT_QUIT.search(err2)
        row["retry_said"] = said.group(0) if said else ""
    after = snapshot(data)
    row["retry_ok"] = bool(plan["ok"](after, seed)) and not row["retry_said"] and (paused or not plan["sentinel"])
    row["listed_no_file"] = [n for n in names_of(after) if n + ".txt" not in after]
    shutil.rmtree(data)
    return row


def startup_on_full_disk(seed_dir, mount):
    """A start with no lock file: it must take the lock though it cannot write its pid, and run its script; a
    second app on the folder meanwhile must be refused."""
    data, seed, filler, _ = prepare_disk(seed_dir, mount, 0, skip=("herobook.lock",))
    row = dict(kind="start-up (no stale lock)", free=statvfs_free(mount), free_pages=0, notes=[], temp_left=[],
               listed_no_file=[], told=None, said="", path_in_notice=None, paused=None, warnings=[])
    r = Run(data, ["dump appTitle", "settle 3", "settle 3"], "disk-start")
    before = wait_for_line(r, r"^Label appTitle\b")
    ran = before is not None
    second = None
    if ran:
        rc_other, _, err_other, _ = run_app(data, ["dump appTitle"], "disk-start-other")
        second = rc_other == 3 and "already open" in err_other
        if not second:
            row["notes"].append("a second app on the folder was not refused (exit %s): %s" % (rc_other, err_other.strip()[:200]))
        os.kill(r.pid, signal.SIGCONT)
    rc = r.wait()
    out, err = r.stdout(), r.stderr()
    at = snapshot(data)
    row["changed"] = sorted(n for n in set(seed) | set(at) if seed.get(n) != at.get(n))
    row["intact"] = not row["changed"]
    lock = os.path.join(data, "herobook.lock")
    row["notes"].append("herobook.lock left in the folder, %d bytes" % os.path.getsize(lock) if os.path.exists(lock)
                        else "no herobook.lock left in the folder")
    if "already open" in err:
        row["notes"].append("it said: " + err.strip()[:200])
    os.remove(filler)
    rc2, out2, err2, _ = run_app(data, ["click cambiarTema", "message", "dump"], "disk-start2")
    message, _, notices = screen_of(out2)
    after = snapshot(data)
    row.update(rc=rc, exits="%s, then %s" % (rc, rc2), crashed=crashed(rc, err) or crashed(rc2, err2), err=(err + err2).strip(),
               exit_ok=rc == 0 and rc2 == 0, screen_ok=ran and bool(second) and "already open" not in err,
               retry_said=" | ".join(([message] if TOLD_RE.search(message) else []) + list(notices.values()))[:200])
    row["retry_ok"] = rc2 == 0 and not row["retry_said"] and after.get("settings.json") == \
        seed["settings.json"].replace(b'"Theme": "light"', b'"Theme": "dark"')
    shutil.rmtree(data)
    return row


def disk_campaign(seed_dir, size_kb):
    mount = os.path.join(WORK, "disk")
    os.makedirs(mount)
    subprocess.run(["mount", "-t", "tmpfs", "-o", "size=%dk" % size_kb, "tmpfs", mount], check=True)
    rows = []
    try:
        # A lock file as an earlier start leaves it and a log with room left in its page, so that start-up itself
        # needs no new page (the last row starts without the lock file).
        disk_seed = os.path.join(WORK, "disk-seed")
        shutil.copytree(seed_dir, disk_seed)
        with open(os.path.join(disk_seed, "herobook.lock"), "w") as f:
            f.write("99999999")
        with open(os.path.join(disk_seed, "herobook.log"), "w") as f:
            f.write("fault campaign: full disk\n")
        for kind, plan in DISK_KINDS.items():
            rows.append(disk_kind(kind, plan, disk_seed, mount))
        rows.append(startup_on_full_disk(disk_seed, mount))
    finally:
        subprocess.run(["umount", mount], check=False)
    return rows


# ---------------------------------------------------------------------------------------------------------------
# Report


def table(headers, rows):
    widths = [max(len(str(x)) for x in col) for col in zip(headers, *rows)]
    line = lambda r: "| " + " | ".join(str(x).ljust(w) for x, w in zip(r, widths)) + " |"
    return "\n".join([line(headers), "|" + "|".join("-" * (w + 2) for w in widths) + "|"] + [line(r) for r in rows])


def yes(b):
    return "yes" if b else "no"


def report_kills(windows, results):
    rows, details = [], []
    total = collections.Counter()
    for kind in KILL_KINDS:
        rs = results.get(kind, [])
        c = dict(runs=len(rs), kills=sum(r["killed"] for r in rs), during=sum(in_write(r["during"]) for r in rs),
                 damaged=sum(len(r["damage"]) for r in rs), left=sum(bool(r["leftovers"]) for r in rs),
                 survived=sum(bool(r["survived"]) for r in rs), bad_start=sum(bool(r["problems"]) for r in rs),
                 orphan=sum(any(n.startswith("listed, no file") for n in r["notes"]) for r in rs))
        total.update(c)
        files = collections.Counter(f for r in rs for f in r["during"])
        wnd = windows[kind]
        rows.append([kind, c["runs"], c["kills"], c["during"], c["damaged"], c["left"], c["survived"], c["bad_start"],
                     c["orphan"], "%d, %.2f ms" % (wnd["writes"], wnd["median"] * 1000),
                     ", ".join("%s %d" % kv for kv in files.most_common(4))])
        for r in rs:
            for d in r["damage"]:
                details.append("DAMAGE [%s] %s (folder kept: %s)" % (kind, d, r.get("folder")))
            for p in r["problems"]:
                details.append("NEXT START [%s] %s (folder kept: %s)" % (kind, p, r.get("folder")))
    rows.append(["all", total["runs"], total["kills"], total["during"], total["damaged"], total["left"],
                 total["survived"], total["bad_start"], total["orphan"], "", ""])
    head = ["kind of write", "runs", "kills", "kills in a write", "damaged files", "temp left by kill",
            "temp survived next start", "next start failed", "listed, no file", "writes a run, median length", "being written at the kill"]
    return table(head, rows), details, total


def report_disk(rows):
    out = []
    details = []
    opt = lambda v: "-" if v is None else yes(v)
    for r in rows:
        out.append([r["kind"], r["exits"], yes(r["crashed"]), yes(r["intact"]), opt(r["told"]), opt(r["screen_ok"]),
                    yes(r["retry_ok"]), ", ".join(r["temp_left"]) or "-", ", ".join(r["listed_no_file"]) or "-"])
        if (r["crashed"] or not r["exit_ok"]) and r.get("err"):
            details.append("[%s] exit %s: %s" % (r["kind"], r["exits"], r["err"][:300]))
        if r["said"]:
            details.append("[%s] told: %s" % (r["kind"], r["said"][:300]))
        if r["path_in_notice"]:
            details.append("[%s] the notice names a full path" % r["kind"])
        if r["changed"]:
            details.append("[%s] changed on the full disk: %s" % (r["kind"], ", ".join(r["changed"])))
        if r["retry_said"]:
            details.append("[%s] after freeing space: %s" % (r["kind"], r["retry_said"]))
        if r.get("paused") is False:
            details.append("[%s] the script never reached its pause, so space was freed only after it ended" % r["kind"])
        if r.get("free_pages"):
            details.append("[%s] %d free page(s) left on the tmpfs" % (r["kind"], r["free_pages"]))
        for n in r["notes"]:
            details.append("[%s] %s" % (r["kind"], n))
        for w in r.get("warnings", [])[:2]:
            details.append("[%s] standard error: %s" % (r["kind"], w[:200]))
    head = ["kind of write", "exit", "crashed", "old files intact", "player told", "screen as meant", "next write ok",
            "temp left", "listed, no file"]
    return table(head, out), details


def main():
    global APP, WORK, JOBS
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--app", required=True)
    ap.add_argument("--work", required=True, help="an empty folder for the runs (removed by run.sh)")
    ap.add_argument("--kills", type=int, default=500, help="kill runs in all, spread over the kinds (500)")
    ap.add_argument("--jobs", type=int, default=min(8, os.cpu_count() or 1), help="runs at once (8)")
    ap.add_argument("--rng", type=int, default=None, help="seed of the kill moments (random)")
    ap.add_argument("--disk-kb", type=int, default=1024, help="size of the tmpfs (1024 KB)")
    ap.add_argument("--no-kill", action="store_true")
    ap.add_argument("--no-disk", action="store_true")
    ap.add_argument("--about", default="", help="what was measured (run.sh gives the app's commit)")
    ap.add_argument("--keep", action="store_true", help="run.sh keeps the work folder (runs' scripts, output, damaged folders)")
    a = ap.parse_args()
    if not a.no_disk and os.geteuid() != 0:
        raise SystemExit("the full-disk half mounts a tmpfs and needs root (or pass --no-disk)")
    APP, WORK, JOBS = os.path.abspath(a.app), os.path.abspath(a.work), max(1, a.jobs)
    os.makedirs(os.path.join(WORK, "runs"), exist_ok=True)
    rng_seed = a.rng if a.rng is not None else random.randrange(1 << 31)
    rng = random.Random(rng_seed)
    started = time.monotonic()
    seed_dir = os.path.join(WORK, "seed")
    seed = build_seed(seed_dir)
    refs = Refs(seed, blank_sheet())
    failed = []
    pool = concurrent.futures.ThreadPoolExecutor(max_workers=JOBS)
    try:
        if not a.no_kill and a.kills > 0:
            print("kill -9 campaign: %d runs, %d at once" % (a.kills, JOBS), file=sys.stderr, flush=True)
            windows, results = kill_campaign(a.kills, refs, seed_dir, pool, rng)
            kill_table, kill_details, total = report_kills(windows, results)
            failed += ["damaged files after a kill"] * (total["damaged"] > 0)
            failed += ["a leftover temporary file survived the next start"] * (total["survived"] > 0)
            failed += ["the next start failed or could not read a file"] * (total["bad_start"] > 0)
            failed += ["a name listed with no file after a kill"] * (total["orphan"] > 0)
        if not a.no_disk:
            print("full-disk campaign", file=sys.stderr, flush=True)
            disk_rows = disk_campaign(seed_dir, a.disk_kb)
            disk_table, disk_details = report_disk(disk_rows)
            for what, bad in (("crashed on a full disk", lambda r: r["crashed"]),
                              ("ended with another exit status than meant", lambda r: not r["exit_ok"]),
                              ("changed an old file on a full disk", lambda r: not r["intact"]),
                              ("did not tell the player of a full disk", lambda r: r["told"] is False),
                              ("left another screen than meant after the failure", lambda r: r["screen_ok"] is False),
                              ("named a full path in a notice", lambda r: bool(r["path_in_notice"])),
                              ("failed the next write after space was freed", lambda r: not r["retry_ok"]),
                              ("left a name listed with no file", lambda r: bool(r["listed_no_file"]))):
                kinds = [r["kind"] for r in disk_rows if bad(r)]
                if kinds:
                    failed.append(what + " (" + ", ".join(kinds) + ")")
    finally:
        pool.shutdown(wait=True)
        with LIVE_LOCK:
            left = [p for p in LIVE if p.poll() is None]
        for p in left:
            os.kill(p.pid, signal.SIGKILL)
            p.wait()
    left_behind = [p for p in os.listdir("/proc") if p.isdigit() and our_process(p)]
    for p in left_behind:
        os.kill(int(p), signal.SIGKILL)
    print()
    print("Machine: %d cores, %s, Linux %s; data folder for the kills on %s; rng seed %d; %.0f s in all"
          % (os.cpu_count(), mem_total(), platform.release(), fs_type(WORK), rng_seed, time.monotonic() - started))
    if a.about:
        print("App: " + a.about)
    print("Apps left running at the end: %d%s" % (len(left_behind), " (killed now)" if left_behind else ""))
    if not a.no_kill and a.kills > 0:
        print("\n(a) kill -9 at a random moment of a random write (%d runs at once)\n" % JOBS)
        print(kill_table)
        for d in kill_details[:40]:
            print("  " + d)
        if len(kill_details) > 40:
            print("  ... %d more" % (len(kill_details) - 40))
    if not a.no_disk:
        print("\n(b) full disk (tmpfs of %d KB, filled; then space freed while the app runs)\n" % a.disk_kb)
        print(disk_table)
        for d in disk_details:
            print("  " + d)
    print("\nFailed checks: " + ("; ".join(failed) if failed else "none"))
    return 1 if failed else 0


def our_process(pid):
    try:
        with open("/proc/%s/cmdline" % pid, "rb") as f:
            return ("--Data:Folder=" + WORK + "/").encode() in f.read()
    except OSError:
        return False


def mem_total():
    with open("/proc/meminfo") as f:
        kb = int(f.readline().split()[1])
    return "%.0f GiB" % (kb / 1024 / 1024)


def fs_type(path):
    best, kind = "", "?"
    with open("/proc/mounts") as f:
        for line in f:
            p = line.split()
            if path.startswith(p[1]) and len(p[1]) > len(best):
                best, kind = p[1], p[2]
    return kind


if __name__ == "__main__":
    sys.exit(main())
