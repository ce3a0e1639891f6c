#!/usr/bin/env python3
"""Attacks on a running web API by a client that is not the game's: Python's standard library for
HTTP and openssl for the envelope cipher. It starts the web API on the database given, plays a
victim and an attacker, and checks that each attack is refused and the victim's data stays whole.

usage: webapi_attacks.py --dll PATH/Vorn.WebApi.dll --db sqlite:PATH | postgres:CONNECTION-STRING
Exit code 0 when every check holds, 1 otherwise.
"""
import argparse
import base64
import hashlib
import json
import os
import random
import re
import subprocess
import sys
import threading
import time
import urllib.error
import urllib.request

CIPHER_KEY = b"VornWebApiEnvelopeKey-0123456789"
APP_KEY = "1029384756"
SIGN_STRING = "VornCouponSign!"
CONTENT_TYPE = "application/jsonostrel"
# Below the default limit of 20 requests a second per address, so only the flood check meets it.
PACE = 0.07

failures = []


def check(name, ok, detail=""):
    print(("ok   " if ok else "FAIL ") + name + ("" if ok else "  (" + detail + ")"))
    if not ok:
        failures.append(name)


def openssl(data, decrypt):
    args = ["openssl", "enc", "-aes-256-cbc", "-K", CIPHER_KEY.hex(), "-iv", "00" * 16, "-nosalt"]
    if decrypt:
        args.append("-d")
    return subprocess.run(args, input=data, capture_output=True, check=True).stdout


def seal(obj):
    return base64.b64encode(openssl(json.dumps(obj).encode(), False))


def unseal(body):
    try:
        return json.loads(openssl(base64.b64decode(body), True))
    except Exception:
        return None


class Api:
    def __init__(self, url):
        self.url = url

    def post(self, path, body, headers):
        time.sleep(PACE)
        request = urllib.request.Request(self.url + path, data=body, headers=headers, method="POST")
        try:
            with urllib.request.urlopen(request, timeout=30) as response:
                return response.status, response.read(), dict(response.headers)
        except urllib.error.HTTPError as error:
            return error.code, error.read(), dict(error.headers)
        except (urllib.error.URLError, ConnectionError):
            # The server answered early and closed the connection while the body was still going out.
            return 0, b"", {}

    def command(self, name, obj, key=None, content_type=CONTENT_TYPE, origin=None, raw=None):
        headers = {"Content-Type": content_type} if content_type else {}
        if key is not None:
            headers["X-Vorn-Key"] = key
        if origin is not None:
            headers["Origin"] = origin
        status, body, response_headers = self.post("/api3/" + name, raw if raw is not None else seal(obj), headers)
        return status, body, response_headers

    def coupon(self, code, uid, key=None):
        sign = hashlib.md5((APP_KEY + code + uid + SIGN_STRING).encode()).hexdigest()
        form = "pemmick_key=%s&cdkey=%s&pemmick_uid=%s&sign=%s" % (APP_KEY, urllib.request.quote(code), urllib.request.quote(uid), sign)
        headers = {"Content-Type": "application/x-www-form-urlencoded"}
        if key is not None:
            headers["X-Vorn-Key"] = key
        status, body, _ = self.post("/newCdkey/exchange.php", form.encode(), headers)
        return status, json.loads(body or b"{}")


def user_set(muid, gold=10, todayscore=3, nickname="Victim"):
    record = {"userid": muid, "item": [{"id": "gold", "count": gold}, {"id": "PlayCount", "count": 4}]}
    return {"muid": muid, "userkey": "", "platform": "G", "nation": 1, "nickname": nickname, "todayscore": todayscore,
            "userdata": json.dumps(record), "tankskin": 0, "imgurl": "", "market_div": "unknown", "version": "1.0.0"}


def rank(api, muid, key):
    status, body, _ = api.command("UserRank", {"muid": muid, "platform": "G"}, key)
    return status, unseal(body) if status == 200 else body.decode(errors="replace")


def start_server(dll, db, log_lines):
    env = dict(os.environ, ASPNETCORE_ENVIRONMENT="Production", VORN_API_RATE_LIMIT="20")
    server = subprocess.Popen(["dotnet", dll, "--db", db, "--urls", "http://127.0.0.1:0"], env=env,
                              stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, errors="replace")
    found = {}
    ready = threading.Event()

    def read():
        for line in server.stdout:
            log_lines.append(line)
            match = re.search(r"Now listening on: (http://127\.0\.0\.1:\d+)", line)
            if match:
                found["url"] = match.group(1)
                ready.set()
        ready.set()

    threading.Thread(target=read, daemon=True).start()
    if not ready.wait(90) or "url" not in found:
        server.kill()
        sys.exit("the web API did not start:\n" + "".join(log_lines))
    return server, found["url"]


def admin(dll, db, *words):
    subprocess.run(["dotnet", dll, "--db", db, *words], check=True, capture_output=True)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--dll", required=True)
    parser.add_argument("--db", required=True)
    args = parser.parse_args()

    run = "%06d" % random.randrange(10 ** 6)
    victim, attacker = "901" + run, "902" + run
    victim_key = base64.b64encode(os.urandom(32)).decode()
    attacker_key = base64.b64encode(os.urandom(32)).decode()
    code = "FREE" + run
    admin(args.dll, args.db, "coupon", "add", code, "--gold", "10")
    admin(args.dll, args.db, "coupon", "open")
    admin(args.dll, args.db, "gift", "add", victim, "--gold", "30")

    log_lines = []
    server, url = start_server(args.dll, args.db, log_lines)
    api = Api(url)
    try:
        status, _, _ = api.command("UserSet2", user_set(victim), victim_key)
        check("the victim's own upload is stored", status == 200, str(status))
        status, _, _ = api.command("UserSet2", user_set(attacker, nickname="Attacker"), attacker_key)
        check("the attacker's own upload is stored", status == 200, str(status))

        status, reply = rank(api, victim, None)
        check("reading the victim's record without a key: 401", status == 401, str(status))
        status, reply = rank(api, victim, attacker_key)
        check("reading the victim's record and gift with another key: 403", status == 403, str(status))
        status, _, _ = api.command("UserSet2", user_set(victim, gold=999999), attacker_key)
        check("overwriting the victim's record with 999 999 gold: 403", status == 403, str(status))
        status, _, _ = api.command("UserSet2", user_set(victim, gold=999999), None)
        check("overwriting the victim's record without a key: 401", status == 401, str(status))
        for name, extra in (("CNFriendSet", {"friends": [attacker]}), ("CNFriendDelete", {"friends": [attacker]})):
            status, _, _ = api.command(name, dict({"muid": victim, "platform": "G"}, **extra), attacker_key)
            check(name + " on the victim's behalf: 403", status == 403, str(status))
        status, _, _ = api.command("UserSet2", user_set(attacker, todayscore=2147483647), attacker_key)
        check("forging a top score of 2^31-1 kills: 400", status == 400, str(status))
        status, _, _ = api.command("UserSet2", user_set(attacker, gold=2 ** 62), attacker_key)
        check("giving oneself 2^62 gold: 400", status == 400, str(status))
        status, _, _ = api.command("UserSet2", user_set(attacker, gold=-5), attacker_key)
        check("negative gold: 400", status == 400, str(status))

        invented = [api.coupon(code, "903" + run + str(i), attacker_key) for i in range(12)]
        check("redeeming a coupon under invented user ids: all refused",
              all(s == 403 and r.get("errno") == "11" for s, r in invented), str(invented[:2]))
        status, reply = api.coupon(code, victim, attacker_key)
        check("redeeming a coupon for the victim with another key: 403", status == 403, str((status, reply)))
        status, reply = api.coupon(code, attacker, attacker_key)
        second, again = api.coupon(code, attacker, attacker_key)
        # A repeat soon after is answered with the same reward (its first answer may have been lost);
        # what the record may bank is still one reward.
        check("a coupon pays its own user once: a repeat only answers the same reward again",
              status == 200 and (second == 409 or (second == 200 and again.get("data") == reply.get("data"))), str((status, second)))
        twice, _, _ = api.command("UserSet2", user_set(attacker, gold=30), attacker_key)
        once, _, _ = api.command("UserSet2", user_set(attacker, gold=20), attacker_key)
        check("banking that coupon twice is refused, once is taken", twice == 400 and once == 200, str((twice, once)))

        status, _, _ = api.command("UserSet2", user_set(victim), None, content_type="text/plain",
                                   origin="https://evil.example")
        check("a cross-site text/plain POST: refused", status in (403, 415), str(status))
        status, _, _ = api.command("UserSet2", user_set(victim), victim_key, origin="https://evil.example")
        check("a foreign Origin even with the game's Content-Type: 403", status == 403, str(status))

        lone = seal({"muid": attacker, "platform": "G"}).decode()
        raw_surrogate = base64.b64encode(openssl(b'{"muid":"\\ud800","platform":"G"}', False))
        status, body, _ = api.command("UserRank", None, attacker_key, raw=raw_surrogate)
        check("a lone surrogate: 400", status == 400, str((status, body[:80])))
        raw_nul = base64.b64encode(openssl(json.dumps(user_set(attacker, nickname="a\u0000b")).encode(), False))
        status, body, _ = api.command("UserSet2", None, attacker_key, raw=raw_nul)
        check("a NUL in a nickname: 400", status == 400, str((status, body[:80])))
        status, reply = api.coupon("X\nfail: forged line\x1b[31m", attacker, attacker_key)
        check("a coupon code with a line break and an ANSI escape: 400", status == 400, str(status))
        status, _, _ = api.command("x%0Afail:%20forged%1B[31m", None, attacker_key, raw=lone.encode())
        check("a forged command name: 404", status == 404, str(status))
        status, _, _ = api.command("UserRank", None, attacker_key, raw=b"A" * (50 * 1024 * 1024))
        check("a 50 MB body: 413 (or the connection closed after it)", status in (413, 0), str(status))

        status, reply = rank(api, victim, victim_key)
        record = json.loads(reply["RESDATA"]["MYINFO"]["userdata"]) if status == 200 else {}
        gold = next((i["count"] for i in record.get("item", []) if i["id"] == "gold"), None)
        check("the victim still reads its own record, unchanged", status == 200 and gold == 10, str((status, gold)))
        gifts = reply["RESDATA"]["gift"] if status == 200 else []
        check("the victim's gift was kept for the victim", [g["count"] for g in gifts] == [30], str(gifts))

        global PACE
        PACE = 0
        # One body sealed once, so the flood goes as fast as HTTP allows, from four threads.
        flood = seal({"muid": attacker, "platform": "G"})
        statuses, retries = [], []

        def hammer():
            for _ in range(100):
                status, _, headers = api.command("UserRank", None, attacker_key, raw=flood)
                statuses.append(status)
                retries.append(headers.get("Retry-After"))

        threads = [threading.Thread(target=hammer) for _ in range(4)]
        for thread in threads:
            thread.start()
        for thread in threads:
            thread.join()
        retry = next((r for r in retries if r), None)
        check("a flood from one address meets 429 with Retry-After", 429 in statuses and retry is not None,
              str(sorted(set(statuses))))
    finally:
        server.terminate()
        server.wait(30)

    log = "".join(log_lines)
    check("no stack trace in the log", "   at " not in log, log[-400:])
    check("no ANSI escape in the log", "\x1b" not in log)
    check("no forged line in the log", not re.search(r"^fail: forged", log, re.M))
    for name, secret in (("cipher key", CIPHER_KEY.decode()), ("coupon signing string", SIGN_STRING),
                         ("victim's key", victim_key), ("attacker's key", attacker_key)):
        check("no " + name + " in the log", secret not in log)

    tls = subprocess.run(["dotnet", args.dll, "--db", args.db, "--urls", "https://127.0.0.1:0"], capture_output=True, text=True,
                         env=dict(os.environ, ASPNETCORE_ENVIRONMENT="Production"), timeout=120)
    check("--urls https:// without a certificate: usage error, exit 2",
          tls.returncode == 2 and "no certificate is configured" in tls.stderr, str((tls.returncode, tls.stderr[-200:])))

    print("%d attack checks failed" % len(failures) if failures else "every attack check held")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
